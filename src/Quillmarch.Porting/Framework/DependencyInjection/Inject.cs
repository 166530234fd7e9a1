namespace Vantorel.DependencyInjection;

/// <summary>Marks an instance field (of any visibility, in the class or a base class) to be filled by an injector.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true)]
public sealed class Inject : Attribute
{
}
