/*
 * Pins the JSON text that CindralSerializer writes and the range of input it accepts, down to
 * indentation, type tags and escapes. Small sample types at the top each stand for one shape:
 * constructor defaults, collections, self-reference, no members, and data assets. Write and Read
 * convert between values and UTF-8 text through a fresh serializer per call, and most tests
 * compare against literal strings. Changing an expected string means changing the format of saved
 * files, so existing saves must be kept in mind.
 */
using System.Text;
using Newtonsoft.Json;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Logging;
using Vantorel.Saves;

namespace Quillmarch.Porting.Tests.Platform;

public sealed class Slotted
{
    /// <summary>
    /// The non-zero default lets a test tell an absent member, which leaves -1, from one read as 0.
    /// </summary>
    public int CurrentSlot = -1;
    public string? Label;
}

public sealed class WithList
{
    public List<string>? Names = new();
    public HashSet<int> Seen = new();
}

public sealed class SelfReferring
{
    public string Id = "a";
    /// <summary>
    /// Pointed back at its own instance in the tests to form a reference loop.
    /// </summary>
    public SelfReferring? Me;
}

public sealed class Empty
{
}

/// <summary>
/// Deriving from DataAsset is what makes the serializer write this type without a type tag.
/// </summary>
public sealed class Tuning : DataAsset
{
    public int Power = 3;
    public string Title = "t";
}

public sealed class HoldsAsset
{
    public Tuning? Asset;
}

public class CindralSerializerTests
{
    private static string Write<T>(T value) => Encoding.UTF8.GetString(new CindralSerializer<T>().Serialize(value));

    private static T? Read<T>(string text) => new CindralSerializer<T>().Deserialize(Encoding.UTF8.GetBytes(text));

    [Fact]
    public void Data_tables_and_sql_binaries_still_take_the_built_in_converters_once_their_assembly_is_loaded()
    {
        // Uses the resolver on its own, without CindralSerializer, to show that it still picks the
        // library's converters for these two types.
        var serializer = JsonSerializer.Create(new JsonSerializerSettings { ContractResolver = new ReflectionContractResolver() });
        string Json(object value)
        {
            using var text = new StringWriter();
            serializer.Serialize(text, value);
            return text.ToString();
        }

        var table = new System.Data.DataTable();
        table.Columns.Add("A", typeof(int));
        table.Rows.Add(1);
        Assert.Equal("[{\"A\":1}]", Json(table));
        // Bytes 1 and 2 are AQI= in Base64, so the value is written as a string and not as an
        // object with members.
        Assert.Equal("\"AQI=\"", Json(new System.Data.SqlTypes.SqlBinary([1, 2])));
    }

    [Fact]
    public void Two_dimensional_table_is_written_byte_for_byte()
    {
        var table = new string[1, 3] { { "int", "currentOrder", "2" } };
        var bytes = new CindralSerializer<string[,]>().Serialize(table);

        // Newlines are a bare line feed and the indent is two spaces on any platform. Each row
        // becomes a nested array, from which reading recovers the dimensions 1 and 3.
        const string Expected = "{\n  \"$type\": \"System.String[,], mscorlib\",\n  \"$values\": [\n    [\n      \"int\",\n      \"currentOrder\",\n      \"2\"\n    ]\n  ]\n}";
        Assert.Equal(Expected, Encoding.UTF8.GetString(bytes));
        // 0xEF is the first byte of a UTF-8 byte order mark, which must not be written.
        Assert.NotEqual(0xEF, bytes[0]);

        var back = Read<string[,]>(Expected)!;
        Assert.Equal(new[] { 1, 3 }, new[] { back.GetLength(0), back.GetLength(1) });
        Assert.Equal("currentOrder", back[0, 1]);
    }

    [Fact]
    public void Tags_name_runtime_types_in_mscorlib_and_generic_arguments_in_brackets()
    {
        Assert.Equal("System.Collections.Generic.List`1[[System.String, mscorlib]], mscorlib", SaveTypeBinder.TagOf(typeof(List<string>)));
        Assert.Equal("System.String[,], mscorlib", SaveTypeBinder.TagOf(typeof(string[,])));
        Assert.Equal(
            "System.Collections.Generic.Dictionary`2[[System.String, mscorlib],[System.Int32, mscorlib]], mscorlib",
            SaveTypeBinder.TagOf(typeof(Dictionary<string, int>)));
    }

    [Fact]
    public void Absent_members_keep_constructor_values_and_unknown_members_are_skipped()
    {
        Assert.Equal(-1, Read<Slotted>("{\"Label\": \"x\"}")!.CurrentSlot);
        // Reading stops after the root value, so the text behind the closing brace is ignored
        // rather than treated as an error.
        var read = Read<Slotted>("{\"CurrentSlot\": 4, \"Nope\": [1, 2], \"Label\": \"é\"} trailing garbage {")!;
        Assert.Equal(4, read.CurrentSlot);
        Assert.Equal("é", read.Label);
    }

    [Fact]
    public void Roots_strings_and_nulls_are_bare_values()
    {
        Assert.Equal("\"fr\"", Write("fr"));
        Assert.Equal("null", Write<string?>(null));
        Assert.Null(Read<string>("null"));
        // Empty or blank input reads as null for reference types; for int, which has no null, the
        // same input fails in the last test.
        Assert.Null(Read<string[,]>(""));
        Assert.Null(Read<string>("  \n"));
    }

    [Fact]
    public void Lists_are_typed_objects_and_sets_are_plain_arrays()
    {
        var text = Write(new WithList { Names = new List<string>(), Seen = new HashSet<int> { 2, 7 } });
        // Even an empty list keeps its tag and $values wrapper, whereas a null list is written as
        // a bare null.
        Assert.Contains("\"Names\": {\n    \"$type\": \"System.Collections.Generic.List`1[[System.String, mscorlib]], mscorlib\",\n    \"$values\": []\n  }", text);
        Assert.Contains("\"Seen\": [\n    2,\n    7\n  ]", text);

        Assert.Contains("\"Names\": null", Write(new WithList { Names = null }));

        // Sets load from a plain array or from a tagged wrapper, and the tag is not resolved,
        // since "whatever" names no type. The repeated 1 collapses to one element.
        foreach (var set in new[] { "[1, 1, 3]", "{\"$type\": \"whatever\", \"$values\": [1, 3]}" })
            Assert.Equal(new[] { 1, 3 }, Read<WithList>("{\"Seen\": " + set + "}")!.Seen.Order());
        // An object without $values, or a plain number, gives an empty set instead of failing the
        // whole document.
        Assert.Empty(Read<WithList>("{\"Seen\": {\"other\": 1}}")!.Seen);
        Assert.Empty(Read<WithList>("{\"Seen\": 5}")!.Seen);
    }

    [Fact]
    public void Edge_shapes_write_without_failing()
    {
        Assert.Equal("{\n  \"$type\": \"System.String[,], mscorlib\",\n  \"$values\": []\n}", Write(new string[0, 0]));
        Assert.Equal("{\n  \"$type\": \"Quillmarch.Porting.Tests.Platform.Empty, Quillmarch.Porting.Tests\"\n}", Write(new Empty()));
        var loop = new SelfReferring();
        loop.Me = loop;
        // The looping member is left out entirely, not written as null.
        Assert.DoesNotContain("\"Me\"", Write(loop));
        // Control characters and the line separator U+2028 are escaped, while ü stays as plain
        // UTF-8.
        Assert.Equal("\"tab\\t quote\\\" \\u0001 \\u2028 ü\"", Write("tab\t quote\" \u0001 \u2028 ü"));
    }

    [Fact]
    public void Data_assets_are_plain_objects()
    {
        var text = Write(new HoldsAsset { Asset = new Tuning { Power = 9 } });
        Assert.Contains("\"Asset\": {\n    \"Power\": 9,\n    \"Title\": \"t\"\n  }", text);
        Assert.Equal(9, Read<HoldsAsset>(text)!.Asset!.Power);
    }

    /// <summary>
    /// The cases are a wrong value type, a truncated object, a tag naming an unrelated framework
    /// type, and a tag naming a known type that is not a Slotted. Each must throw and log exactly
    /// one error.
    /// </summary>
    [Theory]
    [InlineData("{\"CurrentSlot\": \"zero\"}")]
    [InlineData("{\"CurrentSlot\": 1")]
    [InlineData("{\"$type\": \"System.IO.FileInfo, mscorlib\", \"CurrentSlot\": 1}")]
    [InlineData("{\"$type\": \"Quillmarch.Porting.Tests.Platform.Empty, Quillmarch.Porting.Tests\"}")]
    public void Bad_documents_fail_and_are_logged(string text)
    {
        using var log = new CaptureLogSink();
        Assert.ThrowsAny<JsonException>(() => Read<Slotted>(text));
        Assert.Single(log.Errors);
    }

    [Fact]
    public void Invalid_utf8_and_ragged_rows_fail_the_read()
    {
        using var log = new CaptureLogSink();
        var bad = new CindralSerializer<string>();
        // 0xC3 opens a two-byte sequence, but 0x28 is not a continuation byte, so decoding must be
        // strict instead of substituting a replacement character.
        Assert.ThrowsAny<Exception>(() => bad.Deserialize(new byte[] { (byte)'"', 0xC3, 0x28, (byte)'"' }));
        Assert.ThrowsAny<Exception>(() => Read<string[,]>("{\"$type\": \"System.String[,], mscorlib\", \"$values\": [[\"a\", \"b\"], [\"c\"]]}"));
        Assert.ThrowsAny<JsonException>(() => Read<int>(""));
        Assert.Equal(3, log.Errors.Count());
    }
}
