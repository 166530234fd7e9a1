/*
 * Tests dependency lookup at three levels: a single injector, a stack of containers, and contexts
 * that follow the object hierarchy. Small service types related by inheritance show which type a
 * registration answers to, and distinct instances show which container gave the answer. The plain
 * injector tests need no engine, while those that build game objects create a headless host first.
 * Containers must be pre-initialized after their stack, and a moved context must be refreshed
 * before it sees its new parent.
 */
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Hosting;
using Vantorel.DependencyInjection;
using Vantorel.GameInstance.DependencyInjection;

namespace Quillmarch.Porting.Tests.Framework;

public class InjectionTests
{
    private interface IService
    {
    }

    private class Service : IService
    {
    }

    private sealed class DerivedService : Service
    {
    }

#pragma warning disable CS0649, CS0169 // filled by injection
    private class BaseInjectee
    {
        /// <summary>
        /// Private to the base class. Reflection on Injectee does not list private fields of a base
        /// type, so the injector has to look at BaseInjectee itself.
        /// </summary>
        [Inject] private Service? _fromBase;

        public Service? FromBase => _fromBase;
    }

    private sealed class Injectee : BaseInjectee
    {
        [Inject] public IService? Interface;
        /// <summary>
        /// No test registers this type, so the field shows what happens to a marked field that
        /// cannot be resolved.
        /// </summary>
        [Inject] public DerivedService? Unregistered;
        [Inject] public static Service? Static;
        /// <summary>
        /// Carries no attribute, so clearing must leave its value alone.
        /// </summary>
        public Service? NotMarked;
    }
#pragma warning restore CS0649, CS0169

    [Fact]
    public void RegistrationIsKeyedByTheExactTypeName()
    {
        var injector = new DependencyInjector();
        var service = new DerivedService();
        // Registered as IService, the object is found under that type alone; asking for its own
        // class gives null.
        injector.Register<IService>(service);
        Assert.Same(service, injector.Get<IService>());
        Assert.Null(injector.Get<DerivedService>());

        var child = new DependencyInjector();
        // Here the key is DerivedService, and neither the base class nor the interface leads to
        // it.
        child.RegisterAsChild(service);
        Assert.Same(service, child.Get<DerivedService>());
        Assert.Null(child.Get<Service>());
        Assert.Null(child.Get<IService>());

        // Registering accepts an object that does not fit the type. The mismatch comes out on use,
        // both in Get and when a field of that type is injected.
        injector.RegisterAs(new object(), typeof(Service));
        Assert.Throws<InvalidCastException>(() => injector.Get<Service>());
        Assert.Throws<InvalidCastException>(() => injector.InjectInto(new Injectee()));
    }

    [Fact]
    public void InjectionFillsBaseClassFieldsLeavesStaticAndUnresolvedOnesAndClearingEmptiesMarkedFields()
    {
        var injector = new DependencyInjector();
        var service = new Service();
        injector.Register(service);
        injector.Register<IService>(service);
        // Placed in the field beforehand, to tell a field left alone from one overwritten with
        // null.
        var kept = new DerivedService();
        var injectee = new Injectee { Unregistered = kept, NotMarked = service };

        injector.InjectInto(injectee);
        Assert.Same(service, injectee.FromBase);
        Assert.Same(service, injectee.Interface);
        Assert.Same(kept, injectee.Unregistered);
        Assert.Null(Injectee.Static);

        injector.ClearInjectableFieldsOf(injectee);
        Assert.Null(injectee.FromBase);
        Assert.Null(injectee.Interface);
        // Clearing goes by the attribute and not by what was injected, so the value the test put
        // here is removed too.
        Assert.Null(injectee.Unregistered);
        Assert.Same(service, injectee.NotMarked);

        // Both calls accept null and do nothing that throws.
        injector.InjectInto(null);
        injector.ClearInjectableFieldsOf(null);
    }

    [Fact]
    public void StackResolvesTopmostFirstAndEachContainerSeesOnlyItselfAndBelow()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("root");
        var stack = root.AddComponent<DependencyContainerStack>();
        // The stack is initialized before the containers, which then pre-initialize as bottom,
        // lower, upper. The assertions below expect them stacked in that order.
        stack.Initialize();
        var bottom = root.AddComponent<DependencyInjectorBehaviour>();
        bottom.PreInitialize();
        var lifetime = new GameObject("lifetime");
        lifetime.Transform.SetParent(root.Transform);
        var lower = lifetime.AddComponent<DependencyInjectorBehaviour>();
        lower.PreInitialize();
        var scene = new GameObject("scene");
        scene.Transform.SetParent(root.Transform);
        var upper = scene.AddComponent<DependencyInjectorBehaviour>();
        upper.PreInitialize();

        // Three separate instances, so a reference check reveals which container answered.
        Service inLower = new(), inUpper = new(), inBottom = new DerivedService();
        lower.Register(inLower);
        upper.Register(inUpper);
        bottom.Register<IService>(inBottom);

        Assert.Same(inUpper, stack.Get<Service>());
        Assert.Same(inUpper, upper.Get<Service>());
        // A lookup starts at the asking container and goes down. Lower therefore misses the
        // service in upper, while upper reaches IService in bottom, two places below.
        Assert.Same(inLower, lower.Get<Service>());
        Assert.Same(inBottom, upper.Get<IService>());
        Assert.Same(upper, upper.Get<IDependencyInjector>());

        var stackInjectee = new Injectee();
        stack.InjectInto(stackInjectee);
        Assert.Same(inUpper, stackInjectee.FromBase);

        // Null comes back both for the lowest container and for one that is not on the stack.
        Assert.Null(stack.GetParentResolverTo(bottom));
        Assert.Null(stack.GetParentResolverTo(new DependencyInjector()));
        Assert.Same(lower, stack.GetParentResolverTo(upper));

        // Leaves the stack and loses its own registrations. It no longer falls back to lower
        // either, so its lookup gives null while the stack now answers from lower.
        upper.OnPreDestroy();
        Assert.Same(lower, stack.GetTopmostContainer());
        Assert.Null(upper.Get<Service>());
        Assert.Same(inLower, stack.Get<Service>());
    }

    private sealed class ProbeContext : SceneObjectContext
    {
        /// <summary>
        /// Created with the component, so it exists by the time CreateDependencies registers it.
        /// </summary>
        public Service Own = new();

        protected override void CreateDependencies() => Register(Own);
    }

    [Fact]
    public void ContextResolvesFromItselfThenItsParentAndFollowsAMove()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a").AddComponent<ProbeContext>();
        var b = new GameObject("b").AddComponent<ProbeContext>();
        var child = new GameObject("child");
        child.Transform.SetParent(a.Transform);
        var inner = child.AddComponent<EmptyContext>();

        Assert.Same(a.Own, inner.Get<Service>());
        // Moving the object does not change the lookup by itself; the old parent a keeps answering
        // until UpdateContextsStack is called.
        child.Transform.SetParent(b.Transform);
        Assert.Same(a.Own, inner.Get<Service>());
        inner.UpdateContextsStack();
        Assert.Same(b.Own, inner.Get<Service>());
    }

    /// <summary>
    /// Registers nothing, so whatever it resolves must have come from a parent context.
    /// </summary>
    private sealed class EmptyContext : SceneObjectContext
    {
        protected override void CreateDependencies()
        {
        }
    }
}
