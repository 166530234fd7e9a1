using System.Reflection;
using Newtonsoft.Json.Serialization;

namespace Vantorel.Saves;

/// <summary>
/// Reads and writes members by reflection. The default resolver compiles an expression tree for each member's
/// getter and setter the first time its type is met: hundreds of small methods compiled while a scene is built
/// (a frame held for a tenth of a second) and kept for the whole run, where reflection reads a record's fields in
/// microseconds as well.
/// </summary>
public class ReflectionContractResolver : DefaultContractResolver
{
    static ReflectionContractResolver() => DeferredDataConverters.Install();

    protected override IValueProvider CreateMemberValueProvider(MemberInfo member) => new ReflectionValueProvider(member);
}
