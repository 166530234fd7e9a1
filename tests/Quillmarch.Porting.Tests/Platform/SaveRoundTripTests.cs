/*
 * Checks that CindralSerializer keeps both the content and the run-time types of stored members.
 * Each case fills one field of Shapes, serializes it, reads it back and compares the two objects.
 * Further tests pin the exact text for storable collections and make sure that type tags which do
 * not belong in Shapes are refused. It works on bytes in memory, with no save system or folder.
 */
using System.Text;
using Newtonsoft.Json;
using Quillmarch.Engine.Logging;
using Vantorel.Collections;
using Vantorel.Saves;

namespace Quillmarch.Porting.Tests.Platform;

/// <summary>
/// A concrete subclass from the test assembly, so its $type must name this assembly even where the
/// member is declared as one of its base types.
/// </summary>
public sealed class Counts : SerializedDictionary<string, int>
{
}

/// <summary>
/// Written as a list under $values. It also serves as the wrong type for ForeignBase in the refusal
/// cases.
/// </summary>
public sealed class Marks : SerializedSet<int>
{
}

/// <summary>
/// Extra is declared as object, so a list inside it needs a type tag of its own, one level below
/// the tag of the Note.
/// </summary>
public sealed class Note
{
    public string Text = "";
    public object? Extra;
}

/// <summary>One member of each shape a stored type may declare; each case fills one of them.</summary>
public sealed class Shapes
{
    public IList<string>? Interface;
    public object? Anything;
    /// <summary>
    /// Declared as the generic base but filled with Counts, so only the tag can tell the reader
    /// which class to create.
    /// </summary>
    public SerializedDictionary<string, int>? ForeignBase;
    public SerializedDictionaryBase? UntypedBase;
    public List<List<int>>? NestedLists;
    public Dictionary<string, Dictionary<string, List<int>>>? NestedDictionaries;
    public List<int>[]? ArrayOfLists;
    public Dictionary<string, int>[]? ArrayOfDictionaries;
    public int[][]? JaggedArray;
    public IReadOnlyDictionary<string, IList<int>>? InterfaceArguments;
    public Counts? Dictionary;
    public Marks? Set;
}

public class SaveRoundTripTests
{
    /// <summary>
    /// Leaves type tags out, so the text compared holds content only; Runtime compares the types
    /// separately.
    /// </summary>
    private static readonly JsonSerializerSettings Plain = new() { TypeNameHandling = TypeNameHandling.None };

    /// <summary>
    /// The first item of each case only labels it in the test name and the failure message. A field
    /// added to Shapes is not covered until a case here fills it.
    /// </summary>
    public static TheoryData<string, Shapes> Cases => new()
    {
        { "interface-typed list", new Shapes { Interface = new List<string> { "a", "b" } } },
        { "object holding a list", new Shapes { Anything = new List<int> { 1, 2 } } },
        { "object holding a dictionary of lists", new Shapes { Anything = new Dictionary<string, List<int>> { ["k"] = new() { 3 } } } },
        { "object holding a record holding a list", new Shapes { Anything = new Note { Text = "n", Extra = new List<string> { "x" } } } },
        { "object holding an array of arrays", new Shapes { Anything = new[] { new[] { 1 }, new[] { 2, 3 } } } },
        { "object holding a table", new Shapes { Anything = new string[,] { { "a", "b" } } } },
        { "derived in another assembly", new Shapes { ForeignBase = new Counts { ["wins"] = 4 } } },
        { "derived from an untyped base", new Shapes { UntypedBase = new Counts { ["ties"] = 1 } } },
        { "nested lists", new Shapes { NestedLists = new() { new() { 1, 2 }, new() } } },
        { "nested dictionaries", new Shapes { NestedDictionaries = new() { ["a"] = new() { ["b"] = new() { 5 } } } } },
        { "array of lists", new Shapes { ArrayOfLists = new[] { new List<int> { 1 }, new List<int>() } } },
        { "array of dictionaries", new Shapes { ArrayOfDictionaries = new[] { new Dictionary<string, int> { ["z"] = 9 } } } },
        { "jagged array", new Shapes { JaggedArray = new[] { new[] { 1, 2 }, Array.Empty<int>() } } },
        { "interface arguments", new Shapes { InterfaceArguments = new Dictionary<string, IList<int>> { ["q"] = new List<int> { 7 } } } },
        { "storable dictionary", new Shapes { Dictionary = new Counts { ["a"] = 1, ["b"] = 2 } } },
        { "storable set", new Shapes { Set = new Marks { 3, 5 } } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_member_shape_reads_back_equal(string shape, Shapes value)
    {
        var serializer = new CindralSerializer<Shapes>();
        var back = serializer.Deserialize(serializer.Serialize(value));
        Assert.True(back is not null, shape);
        // Shapes defines no equality of its own, so the content is compared as JSON text.
        Assert.Equal(JsonConvert.SerializeObject(value, Plain), JsonConvert.SerializeObject(back, Plain));
        // Plain text cannot tell all types apart: a string[] and a List<string> with a and b both
        // give the same array. Comparing type names catches such a swap.
        Assert.Equal(Runtime(value), Runtime(back));
    }

    /// <summary>The run-time type of every filled member, so a value read back as another type shows.</summary>
    private static string Runtime(Shapes shapes) => string.Join(",", typeof(Shapes).GetFields()
        .Select(f => f.GetValue(shapes)).Where(v => v is not null).Select(v => v!.GetType().FullName));

    [Fact]
    public void Storable_collections_are_written_in_the_format_shape()
    {
        // One object carries both collections so that their layouts can be compared: dictionary
        // keys sit beside $type, while set items go into a $values array.
        var text = Encoding.UTF8.GetString(new CindralSerializer<Shapes>().Serialize(new Shapes
        {
            Dictionary = new Counts { ["wins"] = 2 },
            Set = new Marks { 4 },
        }));
        Assert.Contains("\"Dictionary\": {\n    \"$type\": \"Quillmarch.Porting.Tests.Platform.Counts, Quillmarch.Porting.Tests\",\n    \"wins\": 2\n  }", text);
        Assert.Contains("\"Set\": {\n    \"$type\": \"Quillmarch.Porting.Tests.Platform.Marks, Quillmarch.Porting.Tests\",\n    \"$values\": [\n      4\n    ]\n  }", text);
        Assert.DoesNotContain("keyToAdd", text);
        Assert.DoesNotContain("serializedList", text);
    }

    // A tag the root can hold elsewhere still has to fit its member: the serializer refuses that one.
    [Theory]
    [InlineData("Anything", "{\"$type\": \"System.IO.FileInfo, mscorlib\", \"FileName\": \"x\"}", "can hold")]
    [InlineData("Anything", "{\"$type\": \"System.Collections.Generic.List`1[[System.IO.FileInfo, mscorlib]], mscorlib\", \"$values\": []}", "can hold")]
    [InlineData("Anything", "{\"$type\": \"Quillmarch.Engine.Core.GameObject, Quillmarch.Engine\"}", "can hold")]
    [InlineData("Anything", "{\"$type\": \"Nowhere.Type, Nowhere\"}", "can hold")]
    [InlineData("Anything", "{\"$type\": \"System.Collections.Generic.List`1[[System.Int32, mscorlib]\", \"$values\": []}", "can hold")]
    [InlineData("Interface", "{\"$type\": \"System.Collections.Generic.HashSet`1[[System.Int32, mscorlib]], mscorlib\", \"$values\": []}", "is not compatible")]
    [InlineData("ForeignBase", "{\"$type\": \"Quillmarch.Porting.Tests.Platform.Marks, Quillmarch.Porting.Tests\", \"$values\": []}", "is not compatible")]
    public void Tags_the_root_cannot_hold_are_still_refused(string member, string value, string reason)
    {
        using var log = new CaptureLogSink();
        // Wraps the value as a document with one member and no root tag, for example an object
        // whose only key is Anything.
        var text = "{\"" + member + "\": " + value + "}";
        var failure = Assert.ThrowsAny<JsonException>(() => new CindralSerializer<Shapes>().Deserialize(Encoding.UTF8.GetBytes(text)));
        // The reason may be in the exception itself or in the one it wraps, so both messages are
        // searched. Tags for types outside what Shapes can hold give the first wording, and known
        // types in the wrong member give the second.
        Assert.Contains(reason, failure.Message + failure.InnerException?.Message);
        // A refusal is logged once as well as thrown.
        Assert.Single(log.Errors);
    }
}
