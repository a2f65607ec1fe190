/*
 * Checks how engine objects are serialized when one record refers to another. The object handed to
 * Json.ToJson is written with its fields, while engine objects held in its fields become just
 * their names. Reading turns those names back into objects by asking the callback given to
 * Json.ResolveReferencesWith, so the callback has to be in place before FromJson meets a name.
 */
using Evac.Engine;

namespace Evac.Engine.Tests.Serialization;

public class JsonReferenceTests
{
    public sealed class Marker : Behaviour
    {
        public int value;
    }

    public sealed class Table : Asset
    {
        public int count;
        public Table? next;
        public Marker? first;
        public List<Marker> all = new();
    }

    /// <summary>
    /// The nested table comes out as "other" and not as an object, and a marker takes the name
    /// given to its template.
    /// </summary>
    [Fact]
    public void AssetsAreRecordsAtTheTopAndReferencesByNameInside()
    {
        var a = SceneObject.CreateTemplate("a").AddComponent<Marker>();
        var b = SceneObject.CreateTemplate("b").AddComponent<Marker>();
        var table = new Table { name = "main", count = 2, next = new Table { name = "other" }, first = b, all = { a, b } };

        var text = Json.ToJson(table);
        Assert.Equal("""{"name":"main","count":2,"next":"other","first":"b","all":["a","b"]}""", text);

        var known = new Dictionary<string, EngineObject> { ["a"] = a, ["b"] = b, ["other"] = table.next };
        // The callback gets the field's type along with the name, and returns null for an unknown
        // name or an object of the wrong type. The using declaration keeps the registration until
        // the test ends.
        using var _ = Json.ResolveReferencesWith((type, name) => known.TryGetValue(name, out var found) && type.IsInstanceOfType(found) ? found : null);
        var read = Json.FromJson<Table>(text);
        // Same rather than Equal: the reader must hand back the existing object, not a copy of it.
        Assert.Same(b, read.first);
        Assert.Equal(new[] { a, b }, read.all);
        Assert.Same(table.next, read.next);
    }

    /// <summary>
    /// In the last case a exists but is a Marker, so the callback returns null when asked for a
    /// Table and the error reads like that for a missing name. A number in place of a name is
    /// reported at its list index, all[1].
    /// </summary>
    [Theory]
    [InlineData("""{"first":"nobody"}""", "first", "unknown Marker 'nobody'")]
    [InlineData("""{"all":["a",3]}""", "all[1]", "the name of a Marker or null")]
    [InlineData("""{"next":"a"}""", "next", "unknown Table 'a'")]
    public void BadReferencesNameTheMember(string text, string path, string message)
    {
        var a = SceneObject.CreateTemplate("a").AddComponent<Marker>();
        using var _ = Json.ResolveReferencesWith((type, name) => name == "a" && type.IsInstanceOfType(a) ? a : null);
        var error = Assert.Throws<JsonFormatException>(() => Json.FromJson<Table>(text));
        Assert.Equal(path, error.MemberPath);
        Assert.Contains(message, error.Message);
    }

    /// <summary>
    /// Null needs no lookup, so it reads without a callback. A name can't be resolved without one
    /// and fails at its member.
    /// </summary>
    [Fact]
    public void ReferencesWithoutAResolverAreAnErrorButNullIsFine()
    {
        Assert.Null(Json.FromJson<Table>("""{"first":null}""").first);
        var error = Assert.Throws<JsonFormatException>(() => Json.FromJson<Table>("""{"first":"a"}"""));
        Assert.Equal("first", error.MemberPath);
    }
}
