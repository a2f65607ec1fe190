using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Evac.Engine;

/// <summary>
/// The preferences store: small named values that survive restarts, kept in <c>prefs.json</c> in the persistent data
/// folder (<see cref="PersistentData.Path"/>). Reads and writes happen in memory; only <see cref="Save"/> writes the file,
/// and the host calls it when the application quits. One store per scene, used on that scene's thread.
/// </summary>
public static class Preferences
{
    /// <summary>Name of the preferences file inside the persistent data folder.</summary>
    public const string FileName = "prefs.json";

    /// <summary>
    /// The store of the current scene's data folder (<see cref="Scene.DataFolder"/>), loaded on first use; when the folder
    /// changes, the next use loads the store of the new folder.
    /// </summary>
    public static PreferencesStore Store =>
        Scene.CurrentFor("the preferences store").Preferences;

    /// <inheritdoc cref="PreferencesStore.GetInt"/>
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    /// <inheritdoc cref="PreferencesStore.SetInt"/>
    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    /// <inheritdoc cref="PreferencesStore.GetFloat"/>
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    /// <inheritdoc cref="PreferencesStore.SetFloat"/>
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    /// <inheritdoc cref="PreferencesStore.GetString"/>
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    /// <inheritdoc cref="PreferencesStore.SetString"/>
    public static void SetString(string key, string value) => Store.SetString(key, value);

    /// <inheritdoc cref="PreferencesStore.HasKey"/>
    public static bool HasKey(string key) => Store.HasKey(key);

    /// <inheritdoc cref="PreferencesStore.DeleteKey"/>
    public static void DeleteKey(string key) => Store.DeleteKey(key);

    /// <inheritdoc cref="PreferencesStore.DeleteAll"/>
    public static void DeleteAll() => Store.DeleteAll();

    /// <inheritdoc cref="PreferencesStore.Save"/>
    public static void Save() => Store.Save();
}

/// <summary>
/// One preferences file. Each key holds one value, an int, a float or a string; setting a key replaces its value
/// whatever its kind, and reading it as another kind gives the default. The file is read on first use.
/// A corrupt or unreadable file is logged as an error and the store starts empty, leaving the file as it is until
/// the next <see cref="Save"/> that has something to write.
/// </summary>
public sealed class PreferencesStore(string filePath)
{
    readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    bool loaded;
    bool dirty;

    /// <summary>Full path of the file.</summary>
    public string FilePath { get; } = Path.GetFullPath(filePath);

    /// <summary>The int stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none (or it is not an int).</summary>
    public int GetInt(string key, int defaultValue = 0) => Get(key) is int value ? value : defaultValue;

    public void SetInt(string key, int value) => Set(key, value);

    /// <summary>The float stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none (or it is not a float).</summary>
    public float GetFloat(string key, float defaultValue = 0f) => Get(key) is float value ? value : defaultValue;

    public void SetFloat(string key, float value) => Set(key, value);

    /// <summary>The string stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none (or it is not a string).</summary>
    public string GetString(string key, string defaultValue = "") => Get(key) is string value ? value : defaultValue;

    /// <summary>Stores <paramref name="value"/>; null is stored as "".</summary>
    public void SetString(string key, string value) => Set(key, value ?? "");

    public bool HasKey(string key)
    {
        Load();
        return values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        Load();
        dirty |= values.Remove(key);
    }

    /// <summary>Removes every key. The file changes at the next <see cref="Save"/>.</summary>
    public void DeleteAll()
    {
        Load();
        values.Clear();
        dirty = true;
    }

    /// <summary>
    /// Writes the file (atomically: an interrupted save leaves the previous file) when something changed since it was
    /// read or last saved. A failed write is logged as a warning and the changes stay in memory for the next save.
    /// </summary>
    public void Save()
    {
        Load();
        if (!dirty)
            return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            Files.WriteAllTextAtomic(FilePath, ToText());
            dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Preferences could not be saved: " + e.Message);
        }
    }

    object? Get(string key)
    {
        Load();
        return values.GetValueOrDefault(key);
    }

    void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Load();
        values[key] = value;
        dirty = true;
    }

    void Load()
    {
        if (loaded)
            return;
        loaded = true;
        if (!File.Exists(FilePath))
            return;
        try
        {
            Parse(Files.ReadAllText(FilePath));
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            values.Clear();
            Log.Error("Preferences file '" + FilePath + "' is unreadable (" + e.Message + "); starting with no preferences, the file is kept until the next save");
        }
    }

    // File layout: {"int":{"key":1},"float":{"key":0.5},"string":{"key":"text"}}, keys sorted in each section.
    void Parse(string text)
    {
        using var document = JsonDocument.Parse(text);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new FormatException("the file does not hold a JSON object");
        foreach (var section in root.EnumerateObject())
        {
            if (section.Value.ValueKind != JsonValueKind.Object)
                throw new FormatException("section '" + section.Name + "' is not an object");
            foreach (var entry in section.Value.EnumerateObject())
                values[entry.Name] = section.Name switch
                {
                    "int" => entry.Value.GetInt32(),
                    "float" => entry.Value.ValueKind == JsonValueKind.String
                        ? float.Parse(entry.Value.GetString()!, CultureInfo.InvariantCulture)
                        : entry.Value.GetSingle(),
                    "string" => entry.Value.GetString() ?? throw new FormatException("'" + entry.Name + "' is not a string"),
                    _ => throw new FormatException("unknown section '" + section.Name + "'"),
                };
        }
    }

    string ToText()
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            writer.WriteStartObject();
            WriteSection<int>(writer, "int", (w, v) => w.WriteNumberValue(v));
            WriteSection<float>(writer, "float", (w, v) =>
            {
                if (float.IsFinite(v))
                    w.WriteNumberValue(v);
                else
                    w.WriteStringValue(v.ToString(CultureInfo.InvariantCulture));
            });
            WriteSection<string>(writer, "string", (w, v) => w.WriteStringValue(v));
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    void WriteSection<T>(Utf8JsonWriter writer, string name, Action<Utf8JsonWriter, T> write)
    {
        writer.WriteStartObject(name);
        foreach (var key in values.Keys.Where(k => values[k] is T).Order(StringComparer.Ordinal))
        {
            writer.WritePropertyName(key);
            write(writer, (T)values[key]);
        }
        writer.WriteEndObject();
    }
}
