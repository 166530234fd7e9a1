/*
 * Compares CindralSerializer under its default resolver with the same serializer under
 * Newtonsoft's DefaultContractResolver, byte for byte. The values come from the shapes of
 * SaveRoundTripTests, the records the game saves and a few sample types, and all go through
 * AssertSameBytes.
 */
using Newtonsoft.Json.Serialization;
using Vantorel.Achievements;
using Vantorel.Platforms;
using Vantorel.Saves;

namespace Quillmarch.Porting.Tests.Platform;

/// <summary>
/// A value type, so members set by reflection must land in the boxed instance that is finally
/// returned, or the values read would be lost.
/// </summary>
public struct Cell
{
    public int Row;
    public string? Tag;
}

/// <summary>The save resolver (reflection value providers, deferred data converters) writes what the library's own resolver writes.</summary>
public class ContractResolverTests
{
    private static void AssertSameBytes<T>(T value)
    {
        var ours = new CindralSerializer<T>();
        var library = new CindralSerializer<T>(new DefaultContractResolver());
        var written = library.Serialize(value);
        Assert.Equal(written, ours.Serialize(value));
        // Reads the library's bytes and writes them again, which exposes a member dropped on
        // reading that the first comparison cannot see.
        Assert.Equal(written, ours.Serialize(ours.Deserialize(written)!));
    }

    [Theory]
    [MemberData(nameof(SaveRoundTripTests.Cases), MemberType = typeof(SaveRoundTripTests))]
    public void Every_member_shape_is_written_as_the_library_writes_it(string shape, Shapes value)
    {
        // Only labels the case in the test output.
        _ = shape;
        AssertSameBytes(value);
    }

    [Fact]
    public void The_saved_records_are_written_as_the_library_writes_them()
    {
        var activities = new ActivityData();
        activities.AddActivity("first");
        activities.AddActivity("second");
        AssertSameBytes(activities);
        AssertSameBytes(new StatsHolder());
        AssertSameBytes(new string[2, 2] { { "int", "currentOrder" }, { "string", "name" } });
        AssertSameBytes("en");
        AssertSameBytes(new Slotted { CurrentSlot = 2, Label = "x" });
        AssertSameBytes(new HoldsAsset { Asset = new Tuning { Power = 4 } });
        AssertSameBytes(new SelfReferring { Id = "b" });
        AssertSameBytes(new Cell { Row = 3, Tag = "c" });
        AssertSameBytes(new List<Cell> { new() { Row = 1 } });
    }
}
