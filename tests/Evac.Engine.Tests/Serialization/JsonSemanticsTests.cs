/*
 * Pins down what Json writes and reads for plain records: which members count, how each kind of
 * value looks as text, and what null, missing and unknown members do. Most tests write a small
 * record, compare the exact text or a fragment of it, and read it back. Field order and initial
 * values in the records are part of the expectations, since members are written in order and those
 * absent from the text keep what they had.
 */
using System.Numerics;

namespace Evac.Engine.Tests.Serialization;

public class JsonSemanticsTests
{
    /// <summary>
    /// Each field starts at an end of its type's range, so writing a fresh instance already covers
    /// the extreme values.
    /// </summary>
    class SmallIntegers
    {
        public byte b = byte.MaxValue;
        public sbyte sb = sbyte.MinValue;
        public short s = short.MinValue;
        public ushort us = ushort.MaxValue;
        public uint ui = uint.MaxValue;
        public ulong ul = ulong.MaxValue;
    }

    [Fact]
    public void OtherIntegerTypesRoundTripAndRefuseValuesOutOfTheirRange()
    {
        var json = Json.ToJson(new SmallIntegers());

        Assert.Equal("""{"b":255,"sb":-128,"s":-32768,"us":65535,"ui":4294967295,"ul":18446744073709551615}""", json);
        var back = Json.FromJson<SmallIntegers>("""{"b":1,"ul":18446744073709551614}""");
        Assert.Equal((byte)1, back.b);
        // One below the maximum needs all 64 bits. Passing through a double would round it.
        Assert.Equal(ulong.MaxValue - 1, back.ul);
        // 256 is one more than a byte can hold. It must be refused and not wrap round to 0.
        var error = Assert.Throws<JsonFormatException>(() => Json.FromJson<SmallIntegers>("""{"b":256}"""));
        Assert.Equal("b", error.MemberPath);
    }

    /// <summary>
    /// The values have gaps and a negative one, so a position in the list can't be mistaken for the
    /// value.
    /// </summary>
    public enum Mood
    {
        Calm = 0,
        Angry = 7,
        Negative = -3,
    }

    class BaseRecord
    {
        public int baseFirst = 1;
        [EditorSet] int baseHidden = 2;
        public int BaseProperty { get; set; } = 99;

        public int BaseHidden => baseHidden;
    }

    /// <summary>
    /// Mixes fields that are written with kinds that are not: private without EditorSet,
    /// NonSerialized, readonly, static, delegate and dictionary. The properties only let the tests
    /// look at private fields.
    /// </summary>
    class OrderedRecord : BaseRecord
    {
        public string name = "n";
        int privateField = 5;
        [NonSerialized] public int skipped = 6;
        public readonly int constant = 7;
        [EditorSet] protected float hiddenFloat = 0.5f;
        public static int shared = 8;
        public Action? callback = null;
        public Dictionary<string, int> notSerialised = new() { ["a"] = 1 };
        public bool last = true;

        public int PrivateField => privateField;
    }

    /// <summary>
    /// baseHidden and hiddenFloat appear although they aren't public, because EditorSet opts them
    /// in. BaseProperty is public but is a property, so it is left out.
    /// </summary>
    [Fact]
    public void MembersAreBaseFieldsFirstThenDeclarationOrderPublicAndEditorSetOnly()
    {
        Assert.Equal("""{"baseFirst":1,"baseHidden":2,"name":"n","hiddenFloat":0.5,"last":true}""", Json.ToJson(new OrderedRecord()));
    }

    /// <summary>
    /// Compares by reading the indented text and writing it compactly again, so the exact
    /// indentation stays free.
    /// </summary>
    [Fact]
    public void PrettyOutputIndentsTheSameMembers()
    {
        var pretty = Json.ToJson(new OrderedRecord(), pretty: true);

        Assert.Contains("\n", pretty);
        Assert.Equal(Json.ToJson(new OrderedRecord()), Json.ToJson(Json.FromJson<OrderedRecord>(pretty)));
    }

    /// <summary>
    /// The nested value of unknown must be skipped as a whole, or baseHidden after it would not be
    /// read. Fields that are never written, such as skipped and constant, are ignored on reading
    /// too and keep 6 and 7.
    /// </summary>
    [Fact]
    public void UnknownMembersAreIgnoredAndMissingOnesKeepTheirDefaults()
    {
        var record = Json.FromJson<OrderedRecord>("""{"unknown":{"deep":[1,2,{"x":null}]},"baseHidden":20,"skipped":60,"constant":70,"privateField":50,"extra":"x"}""");

        Assert.Equal(1, record.baseFirst);
        Assert.Equal(20, record.BaseHidden);
        Assert.Equal("n", record.name);
        Assert.Equal(6, record.skipped);
        Assert.Equal(7, record.constant);
        Assert.Equal(5, record.PrivateField);
        Assert.True(record.last);
    }

    [Fact]
    public void MembersInAnyOrderAreRead()
    {
        var record = Json.FromJson<OrderedRecord>("""{"last":false,"name":"b","baseFirst":3}""");

        Assert.Equal((3, "b", false), (record.baseFirst, record.name, record.last));
    }

    class Numbers
    {
        public long big;
        public long small;
        public int i;
        public float f;
        public double d;
        public Mood mood;
    }

    /// <summary>
    /// A double holds only 53 significant bits and would round 9223372036854775806 up to 2^63, so
    /// the last check fails if longs ever pass through one.
    /// </summary>
    [Fact]
    public void LongsAreExactToAll64Bits()
    {
        var text = Json.ToJson(new Numbers { big = long.MaxValue, small = long.MinValue });

        Assert.StartsWith("""{"big":9223372036854775807,"small":-9223372036854775808,""", text);
        var back = Json.FromJson<Numbers>(text);
        Assert.Equal(long.MaxValue, back.big);
        Assert.Equal(long.MinValue, back.small);
        Assert.Equal(long.MaxValue - 1, Json.FromJson<Numbers>("""{"big":9223372036854775806}""").big);
    }

    /// <summary>
    /// JSON has no number for NaN or the infinities, so they are written as strings. 1f / 3f needs
    /// eight digits to read back to the same float, while 0.1f needs only one.
    /// </summary>
    [Theory]
    [InlineData(0.1f, "0.1")]
    [InlineData(1f / 3f, "0.33333334")]
    [InlineData(-2.5f, "-2.5")]
    [InlineData(100f, "100")]
    [InlineData(1e20f, "1E+20")]
    [InlineData(float.MaxValue, "3.4028235E+38")]
    [InlineData(float.Epsilon, "1E-45")]
    [InlineData(float.NaN, "\"NaN\"")]
    [InlineData(float.NegativeInfinity, "\"-Infinity\"")]
    public void FloatsUseTheShortestTextThatReadsBackExactly(float value, string text)
    {
        var json = Json.ToJson(new Numbers { f = value });

        // The comma belongs to the check: it marks the end of the number, so extra digits after
        // the expected text would fail.
        Assert.Contains("\"f\":" + text + ",", json);
        Assert.Equal(value, Json.FromJson<Numbers>(json).f);
    }

    /// <summary>
    /// French writes a decimal comma, which would break the JSON if the current culture were used.
    /// The culture is put back in finally so that later code doesn't inherit it.
    /// </summary>
    [Fact]
    public void DoublesRoundTripAndIgnoreTheCurrentCulture()
    {
        var previous = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("fr-FR");
        try
        {
            var json = Json.ToJson(new Numbers { d = 0.1 + 0.2, f = 1.5f });

            Assert.Contains("\"f\":1.5,\"d\":0.30000000000000004,", json);
            Assert.Equal(0.1 + 0.2, Json.FromJson<Numbers>(json).d);
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// mood is the last field of Numbers, which is why the text can be checked by its ending.
    /// </summary>
    [Fact]
    public void EnumsAreWrittenAndReadAsTheirIntegerValue()
    {
        Assert.EndsWith("\"mood\":7}", Json.ToJson(new Numbers { mood = Mood.Angry }));
        Assert.Equal(Mood.Negative, Json.FromJson<Numbers>("""{"mood":-3}""").mood);
        // A value without a name is kept, as the integer it is.
        Assert.Equal((Mood)42, Json.FromJson<Numbers>("""{"mood":42}""").mood);
    }

    public struct Point
    {
        public int x;
        public int y;
    }

    class Item
    {
        public string label = "";
        public int count;
    }

    /// <summary>
    /// The initial values are chosen to be recognisable: a list that isn't empty and vectors with
    /// distinct components show whether reading replaced, merged or kept them.
    /// </summary>
    class Containers
    {
        public int[] numbers = [1, 2];
        public List<string> words = new() { "a" };
        public List<Item> items = new();
        public Item[]? nullItems = null;
        public List<int>? nullList = null;
        public string? nullText = null;
        public Point point;
        public Point[] points = [];
        public List<List<int>> nested = new();
        public Vector2 v2 = new(1, 2);
        public Vector3 v3 = new(1, 2, 3);
        public Vector4 v4 = new(1, 2, 3, 4);
        public Quaternion q = Quaternion.Identity;
    }

    /// <summary>
    /// v4 and the nullable fields aren't set here, so they go through with their initial values.
    /// </summary>
    [Fact]
    public void ListsArraysStructsAndVectorsRoundTrip()
    {
        var record = new Containers
        {
            numbers = [3, -4, 5],
            words = new() { "x", "y \"quoted\" é" },
            items = new() { new Item { label = "one", count = 1 }, new Item { label = "two", count = 2 } },
            point = new Point { x = 9, y = -9 },
            points = [new Point { x = 1 }, new Point { y = 2 }],
            nested = new() { new() { 1 }, new() },
            v2 = new Vector2(0.5f, -1),
            v3 = new Vector3(1, 2, 3.25f),
            q = new Quaternion(0, 0.70710677f, 0, 0.70710677f),
        };

        var json = Json.ToJson(record);
        var back = Json.FromJson<Containers>(json);

        Assert.Contains("\"v3\":{\"x\":1,\"y\":2,\"z\":3.25}", json);
        Assert.Contains("\"q\":{\"x\":0,\"y\":0.70710677,\"z\":0,\"w\":0.70710677}", json);
        Assert.Contains("\"words\":[\"x\",\"y \\\"quoted\\\" é\"]", json);
        Assert.Equal(record.numbers, back.numbers);
        Assert.Equal(record.words, back.words);
        Assert.Equal(["one", "two"], back.items.Select(i => i.label));
        Assert.Equal([1, 2], back.items.Select(i => i.count));
        Assert.Equal(record.point, back.point);
        Assert.Equal(record.points, back.points);
        Assert.Equal([1], back.nested[0]);
        Assert.Empty(back.nested[1]);
        Assert.Equal(record.v2, back.v2);
        Assert.Equal(record.v3, back.v3);
        Assert.Equal(record.v4, back.v4);
        Assert.Equal(record.q, back.q);
        // Writing the result again covers the fields not compared above. The null lists still
        // match, because null and empty are both written as [].
        Assert.Equal(json, Json.ToJson(back));
    }

    /// <summary>
    /// Writing turns null into [] or "". Reading accepts null only where the declaration is marked
    /// nullable, and that holds for elements as well: a null inside List&lt;string&gt; is refused
    /// at words[1].
    /// </summary>
    [Fact]
    public void NullsAreWrittenAsEmptyValuesAndReadBackAsNullOnlyWhereTheFieldIsNullable()
    {
        var json = Json.ToJson(new Containers());

        Assert.Contains("\"nullItems\":[],\"nullList\":[],\"nullText\":\"\",", json);
        var back = Json.FromJson<Containers>("""{"nullItems":null,"nullList":null,"nullText":null}""");
        Assert.Null(back.nullItems);
        Assert.Null(back.nullList);
        Assert.Null(back.nullText);
        var words = Assert.Throws<JsonFormatException>(() => Json.FromJson<Containers>("""{"words":null}"""));
        Assert.Equal(("words", "expected an array, found null (at byte 9)"), (words.MemberPath, words.Problem));
        var word = Assert.Throws<JsonFormatException>(() => Json.FromJson<Containers>("""{"words":["a",null]}"""));
        Assert.Equal("words[1]", word.MemberPath);
        var item = Assert.Throws<JsonFormatException>(() => Json.FromJson<Containers>("""{"items":[null]}"""));
        Assert.Equal("items[0]", item.MemberPath);
    }

    /// <summary>
    /// words starts as ["a"] and must end up empty, so the text's array isn't appended to the old
    /// list. v3 starts as (1, 2, 3) and only y changes.
    /// </summary>
    [Fact]
    public void ArrayInTheTextReplacesTheListAndAVectorKeepsMissingComponents()
    {
        var back = Json.FromJson<Containers>("""{"words":[],"v3":{"y":7}}""");

        Assert.Empty(back.words);
        Assert.Equal(new Vector3(1, 7, 3), back.v3);
    }

    class Leaf
    {
        public int value = 3;
        public string text = "leaf";
    }

    /// <summary>
    /// present starts with value 10 where a new Leaf has 3, so a test can tell an existing record
    /// from a freshly created one.
    /// </summary>
    class Branch
    {
        public Leaf? leaf = null;
        public Leaf present = new() { value = 10 };
    }

    [Fact]
    public void NullNestedRecordIsWrittenAsItsDefaults()
    {
        Assert.Equal("""{"leaf":{"value":3,"text":"leaf"},"present":{"value":10,"text":"leaf"}}""", Json.ToJson(new Branch()));
    }

    /// <summary>
    /// leaf starts as null, so a new Leaf is made and value is its default 3. present already
    /// exists and is filled in place, so its 10 survives.
    /// </summary>
    [Fact]
    public void NestedRecordInTheTextIsReadIntoTheExistingRecord()
    {
        var back = Json.FromJson<Branch>("""{"leaf":{"text":"new"},"present":{"text":"kept value"}}""");

        Assert.Equal((3, "new"), (back.leaf!.value, back.leaf.text));
        Assert.Equal((10, "kept value"), (back.present.value, back.present.text));
    }

    [Fact]
    public void OverwriteChangesOnlyTheMembersInTheText()
    {
        var target = new Numbers { i = 4, f = 2f, mood = Mood.Angry };

        Json.FromJsonOverwrite("""{"f":8}""", target);

        Assert.Equal((4, 8f, Mood.Angry), (target.i, target.f, target.mood));
    }

    /// <summary>
    /// Can contain itself, which decides how a null is written: next holds the record's own type,
    /// leaf holds another.
    /// </summary>
    class Node
    {
        public int value;
        public Node? next = null;
        public Leaf? leaf = null;
    }

    /// <summary>
    /// Writing a null next as its defaults would never end, since a default Node has a null next as
    /// well. The null leaf has no such problem and is still written as a default Leaf.
    /// </summary>
    [Fact]
    public void NullRecordInsideARecordOfTheSameTypeIsWrittenAsNull()
    {
        var chain = new Node { value = 1, next = new Node { value = 2 } };

        var json = Json.ToJson(chain);

        Assert.Equal("""{"value":1,"next":{"value":2,"next":null,"leaf":{"value":3,"text":"leaf"}},"leaf":{"value":3,"text":"leaf"}}""", json);
        var back = Json.FromJson<Node>(json);
        Assert.Equal(2, back.next!.value);
        Assert.Null(back.next.next);
    }

    /// <summary>
    /// A cycle is caught by the nesting limit of 32. The path then repeats next many times, so only
    /// its start is compared.
    /// </summary>
    [Fact]
    public void ReferenceCycleIsRefusedWithItsPath()
    {
        var node = new Node();
        node.next = node;

        var error = Assert.Throws<JsonFormatException>(() => Json.ToJson(node));

        Assert.StartsWith("next.next.next", error.MemberPath);
        Assert.Contains("deeper than 32", error.Message);
    }

    /// <summary>
    /// Asking for a type that can't be a record is a mistake of the caller and not of the text,
    /// hence ArgumentException instead of JsonFormatException.
    /// </summary>
    [Fact]
    public void NonRecordsAreRefused()
    {
        Assert.Throws<ArgumentException>(() => Json.ToJson("text"));
        Assert.Throws<ArgumentException>(() => Json.ToJson(new List<int>()));
        Assert.Throws<ArgumentException>(() => Json.FromJson<int>("{}"));
    }
}
