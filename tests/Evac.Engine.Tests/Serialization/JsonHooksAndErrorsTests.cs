/*
 * Checks the serialization hooks and the errors that reading through Json reports. The hook tests
 * write or read small private records and compare a journal, or the text itself, to see when each
 * hook ran. The error tests feed bad text to Json.FromJson and compare the MemberPath, Message or
 * Problem of the JsonFormatException it throws. The journal is a static field shared by the tests
 * that set it, so each of them resets it in a finally block.
 */
namespace Evac.Engine.Tests.Serialization;

public class JsonHooksAndErrorsTests
{
    /// <summary>Records every hook call into a shared journal, so the order across nested records is visible.</summary>
    class Hooked : ISerializationHooks
    {
        public string name = "";
        public int total;
        public List<int> parts = new();
        public Hooked? child;
        public List<Hooked> children = new();
        /// <summary>
        /// Static because the reader creates the records itself, so a test has no instance to hand
        /// a list to. While it is null the hooks record nothing.
        /// </summary>
        public static List<string>? journal;

        /// <summary>
        /// Derives total from parts at the last moment, so parts { 1, 2 } must come out as total 3
        /// although the field still held 0 when writing began.
        /// </summary>
        public void OnBeforeSerialize()
        {
            total = parts.Sum();
            journal?.Add("before " + name);
        }

        /// <summary>
        /// Leaves total as it was read and doesn't recompute it. The entry shows the child's name
        /// too, which is only right if the child was filled before this hook ran.
        /// </summary>
        public void OnAfterDeserialize()
        {
            journal?.Add("after " + name + " total=" + total + " child=" + (child?.name ?? "-"));
        }
    }

    /// <summary>
    /// The totals in the text prove that each hook ran before its own fields were written, and the
    /// journal proves that a parent's hook runs before those of its child and list items.
    /// </summary>
    [Fact]
    public void BeforeWriteRunsOnEachRecordBeforeItsFieldsAreWritten()
    {
        var root = new Hooked { name = "root", parts = { 1, 2 }, child = new Hooked { name = "child", parts = { 5 } } };
        root.children.Add(new Hooked { name = "listed", parts = { 7, 7 } });
        var journal = Hooked.journal = new List<string>();
        try
        {
            var json = Json.ToJson(root);

            Assert.StartsWith("""{"name":"root","total":3,""", json);
            Assert.Contains("""{"name":"child","total":5,""", json);
            Assert.Contains("""{"name":"listed","total":14,""", json);
            Assert.Equal(["before root", "before child", "before listed"], journal);
        }
        finally
        {
            Hooked.journal = null;
        }
    }

    /// <summary>
    /// A struct can be copied on its way to the writer. The hook's change to whole reaches the text
    /// only if the hook runs on the same copy whose fields are then written.
    /// </summary>
    struct Doubled : ISerializationHooks
    {
        public int half;
        public int whole;

        public void OnBeforeSerialize() => whole = 2 * half;

        public void OnAfterDeserialize()
        {
        }
    }

    /// <summary>
    /// Holds the struct both as a field and as a list element, because a value is fetched
    /// differently from each. With half 2 and 3 the written whole must be 4 and 6, and 0 would mean
    /// the hook changed a lost copy.
    /// </summary>
    class HoldsStructs
    {
        public Doubled single = new() { half = 2 };
        public List<Doubled> listed = [new() { half = 3 }];
    }

    [Fact]
    public void WhatTheBeforeWriteHookOfAStructSetsIsWritten()
    {
        Assert.Equal("""{"single":{"half":2,"whole":4},"listed":[{"half":3,"whole":6}]}""", Json.ToJson(new HoldsStructs()));
    }

    /// <summary>
    /// Reading reverses the order of writing: the child and the listed record finish first, and
    /// root's hook comes last, when it can rely on complete nested records. The totals 5, 14 and 3
    /// come straight from the text.
    /// </summary>
    [Fact]
    public void AfterReadRunsOnNestedRecordsFirstOnceTheirFieldsAreRead()
    {
        const string json = """{"name":"root","total":3,"child":{"name":"child","total":5},"children":[{"name":"listed","total":14}]}""";
        var journal = Hooked.journal = new List<string>();
        try
        {
            Json.FromJson<Hooked>(json);

            Assert.Equal(["after child total=5 child=-", "after listed total=14 child=-", "after root total=3 child=child"], journal);
        }
        finally
        {
            Hooked.journal = null;
        }
    }

    /// <summary>
    /// One field for each kind of value whose mismatch has its own wording. The names and their
    /// nesting form the expected member paths, so renaming a field means changing the test data as
    /// well.
    /// </summary>
    class Shape
    {
        public int count = 0;
        public long big = 0;
        public bool flag = false;
        public string text = "";
        public List<Inner> inners = new();
        public float[] values = [];
        public Inner single = new();
    }

    class Inner
    {
        public int id = 0;
        public JsonSemanticsTests.Mood mood = 0;
    }

    /// <summary>
    /// The numeric cases sit just past a limit: 2147483648 is int.MaxValue + 1, and
    /// 9223372036854775808 is long.MaxValue + 1. 4294967296 is 2^32, which a careless cast to int
    /// would turn into 0, a valid Mood. 1e39 lies above float.MaxValue, about 3.4e38. Indexes in
    /// paths count from zero, so the second element's id is inners[1].id.
    /// </summary>
    [Theory]
    [InlineData("""{"count":"3"}""", "count", "expected a 32-bit integer, found the string \"3\"")]
    [InlineData("""{"count":2.5}""", "count", "expected a 32-bit integer, found 2.5")]
    [InlineData("""{"count":2147483648}""", "count", "expected a 32-bit integer, found 2147483648")]
    [InlineData("""{"big":9223372036854775808}""", "big", "expected a 64-bit integer, found 9223372036854775808")]
    [InlineData("""{"flag":1}""", "flag", "expected true or false, found 1")]
    [InlineData("""{"text":5}""", "text", "expected a string, found 5")]
    [InlineData("""{"inners":{}}""", "inners", "expected an array, found an object")]
    [InlineData("""{"inners":[{"id":1},{"id":null}]}""", "inners[1].id", "expected a 32-bit integer, found null")]
    [InlineData("""{"inners":[{"mood":4294967296}]}""", "inners[0].mood", "expected an integer value of Mood, found 4294967296")]
    [InlineData("""{"values":[1,2,1e39]}""", "values[2]", "expected a number in the range of a float, found 1e39")]
    [InlineData("""{"single":[]}""", "single", "expected an object, found an array")]
    public void TypeMismatchNamesTheMemberPath(string json, string path, string problem)
    {
        var error = Assert.Throws<JsonFormatException>(() => Json.FromJson<Shape>(json));

        Assert.Equal(path, error.MemberPath);
        // The comparison stops after "(at byte ", so the offset itself is left open here.
        Assert.StartsWith("JSON error at '" + path + "': " + problem + " (at byte ", error.Message);
    }

    /// <summary>
    /// The path names the innermost place still being read when the text broke. A stray comma after
    /// a finished value belongs to the enclosing record, so {"single":{"id":1,,}} is reported at
    /// single and not at single.id. Text that ends right after the digit of count is still reported
    /// at count.
    /// </summary>
    [Theory]
    [InlineData("", "", "the text is empty")]
    [InlineData(" \n ", "", "the text is empty")]
    [InlineData("[1,2]", "", "expected an object, found an array")]
    [InlineData("null", "", "expected an object, found null")]
    [InlineData("""{"count":1""", "count", "malformed JSON")]
    [InlineData("""{"count":1,}""", "", "malformed JSON")]
    [InlineData("""{"count":1} trailing""", "", "malformed JSON")]
    [InlineData("""{"single":{"id":1,,}}""", "single", "malformed JSON")]
    [InlineData("""{"inners":[{"id":1},{"id":2]}""", "inners[1]", "malformed JSON")]
    [InlineData("""{"text":"unterminated}""", "text", "malformed JSON")]
    public void MalformedTextIsReportedWithWhereItBroke(string json, string path, string problem)
    {
        var error = Assert.Throws<JsonFormatException>(() => Json.FromJson<Shape>(json));

        Assert.Equal(path, error.MemberPath);
        Assert.Contains(problem, error.Message);
        // An empty path has no member to quote, so the message says "at the top level" instead.
        Assert.StartsWith(path.Length == 0 ? "JSON error at the top level: " : "JSON error at '" + path + "': ", error.Message);
    }

    /// <summary>
    /// Only level is required. The other fields keep their initial values when the text leaves them
    /// out. The declaration order matters, because the "known:" list in an error repeats it.
    /// </summary>
    class Guarded
    {
        [Required] public int level = 0;
        public float speed = 1;
        public System.Numerics.Vector3 at = default;
        public Inner inner = new();
    }

    /// <summary>
    /// Turns on both optional guards: unknown names are refused, and numbers must be finite and
    /// within -10000 to 10000.
    /// </summary>
    static readonly JsonReadOptions strict = new() { RejectUnknownMembers = true, MaxMagnitude = 10000 };

    /// <summary>
    /// Duplicates, missing required members and a null for a non-nullable record are refused even
    /// by default. In the third case the misspelt levle is skipped, so the error is about the
    /// missing level. In strict reading a near miss such as sped gets a suggestion, while colour
    /// gets the list of known names. ID is unknown beside id, so case counts.
    /// </summary>
    [Theory]
    // Whatever the options.
    [InlineData(false, """{"level":1,"speed":2,"speed":3}""", "speed", "the member 'speed' appears twice")]
    [InlineData(false, """{"speed":2}""", "level", "the member 'level' is missing")]
    [InlineData(false, """{"levle":2}""", "level", "the member 'level' is missing")]
    [InlineData(false, """{"level":1,"inner":null}""", "inner", "expected an object, found null (at byte 19)")]
    // Strict reading.
    [InlineData(true, """{"level":1,"sped":2}""", "sped", "unknown member 'sped' (did you mean 'speed'?)")]
    [InlineData(true, """{"level":1,"colour":2}""", "colour", "unknown member 'colour' (known: level, speed, at, inner)")]
    [InlineData(true, """{"level":1,"inner":{"ID":2}}""", "inner.ID", "unknown member 'ID' (did you mean 'id'?)")]
    [InlineData(true, """{"level":1,"at":{"x":1,"q":2}}""", "at.q", "unknown member 'q' (known: x, y, z)")]
    [InlineData(true, """{"level":1,"speed":"NaN"}""", "speed", "expected a finite number from -10000 to 10000, found the string \"NaN\" (at byte 19)")]
    [InlineData(true, """{"level":1,"speed":-1e9}""", "speed", "expected a finite number from -10000 to 10000, found -1e9 (at byte 19)")]
    [InlineData(true, """{"level":1,"at":{"z":"Infinity"}}""", "at.z", "expected a finite number from -10000 to 10000, found the string \"Infinity\" (at byte 21)")]
    public void GuardsNameTheMemberTheyRefuse(bool strictly, string json, string path, string problem)
    {
        // Passing null for the options selects default reading.
        var error = Assert.Throws<JsonFormatException>(() => Json.FromJson<Guarded>(json, strictly ? strict : null));

        Assert.Equal((path, problem), (error.MemberPath, error.Problem));
    }

    /// <summary>
    /// The same kinds of input that strict reading refuses: a misspelt name, a quoted NaN, an
    /// unknown vector component and 1e9, far above the strict limit. The text still has to supply
    /// level.
    /// </summary>
    [Fact]
    public void DefaultReadingSkipsUnknownMembersAndTakesAnyNumber()
    {
        var record = Json.FromJson<Guarded>("""{"level":1,"sped":2,"speed":"NaN","at":{"x":1e9,"q":2}}""");

        Assert.True(float.IsNaN(record.speed));
        Assert.Equal(1e9f, record.at.X);
    }
}
