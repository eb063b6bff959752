/*
 * Checks how an Architecture stores systems, models and utilities, and when it initialises them.
 * Each test builds its own Architecture, so no registration carries over, and the nested types
 * record what happened in their OnInit. GetSystem creates a missing system unless autoCreate is
 * false, models come only from RegisterModel, and a utility is found by its registered type, its
 * class and its interfaces. Tests that look for a message open a LogCapture before the call that
 * logs it.
 */
using Garrow.Engine;
using Keelwork;

namespace Garrow.Game.Tests.Framework;

public class ContainerTests
{
    private sealed class CountingSystem : AbstractSystem
    {
        public int Inits;
        public bool SawSelfDuringInit;

        protected override void OnInit()
        {
            Inits++;
            // asking for itself during its own init must give this instance, not create a second
            SawSelfDuringInit = ReferenceEquals(GetSystem<CountingSystem>(), this);
        }
    }

    private sealed class OtherSystem : AbstractSystem
    {
        /// <summary>
        /// Null until OnInit runs, which RegisterSystem triggers before it returns.
        /// </summary>
        public CountingSystem? Dependency;
        protected override void OnInit() => Dependency = GetSystem<CountingSystem>();
    }

    private sealed class ModelA : AbstractModel
    {
        public int Inits;
        protected override void OnInit() => Inits++;
    }

    private sealed class ModelB : AbstractModel
    {
        protected override void OnInit() { }
    }

    private interface IGreeter
    {
        string Greet();
    }

    private sealed class Greeter : IGreeter, IUtility
    {
        public string Greet() => "hi";
    }

    [Fact]
    public void GetSystemCreatesRegistersAndInitialisesOnce()
    {
        var arch = new Architecture();
        var first = arch.GetSystem<CountingSystem>();
        var again = arch.GetSystem<CountingSystem>();
        Assert.Same(first, again);
        Assert.Equal(1, first.Inits);
        Assert.True(first.Initialized);
        Assert.True(first.SawSelfDuringInit);
        Assert.Same(arch, first.GetArchitecture());
    }

    [Fact]
    public void GetSystemWithoutAutoCreateGivesNullForMissing()
    {
        var arch = new Architecture();
        // GetSystem creates by default, so a miss shows only with autoCreate false; HasSystem then
        // confirms that the lookup itself registered nothing.
        Assert.Null(arch.GetSystem<CountingSystem>(autoCreate: false));
        Assert.False(arch.HasSystem<CountingSystem>());
    }

    [Fact]
    public void SystemCreatedByAnotherInitIsShared()
    {
        var arch = new Architecture();
        var other = new OtherSystem();
        // Nothing registers CountingSystem by name: OtherSystem's OnInit creates it through
        // GetSystem while this call is still running, and the later lookup must find that same
        // instance.
        arch.RegisterSystem(other);
        Assert.Same(arch.GetSystem<CountingSystem>(), other.Dependency);
    }

    [Fact]
    public void RegistrationInitialisesAtOnceAndSecondIsIgnored()
    {
        using var log = new LogCapture();
        var arch = new Architecture();
        var a = new ModelA();
        arch.RegisterModel(a);
        Assert.Equal(1, a.Inits);
        var dup = new ModelA();
        // The first registration of a type wins: dup is dropped before its OnInit, so its Inits
        // stays 0, and the warning names the type.
        arch.RegisterModel(dup);
        Assert.Same(a, arch.GetModel<ModelA>());
        Assert.Equal(0, dup.Inits);
        Assert.True(log.Has(LogLevel.Warning, "Already registered type: ModelA"));

        var s = new CountingSystem();
        arch.RegisterSystem(s);
        arch.RegisterSystem(new CountingSystem());
        Assert.Same(s, arch.GetSystem<CountingSystem>());
        Assert.Equal(1, s.Inits);
    }

    [Fact]
    public void GetModelNeverCreatesAndLogsTheMiss()
    {
        using var log = new LogCapture();
        var arch = new Architecture();
        Assert.Null(arch.GetModel<ModelA>());
        // The second lookup shows that the first miss left no entry behind.
        Assert.Null(arch.GetModel<ModelA>());
        Assert.Empty(arch.GetAllModels());
        Assert.True(log.Has(LogLevel.Warning, " from container failed"));
    }

    [Fact]
    public void GetAllModelsIsANewListInRegistrationOrder()
    {
        var arch = new Architecture();
        var b = new ModelB();
        var a = new ModelA();
        arch.RegisterModel(b);
        arch.RegisterModel(a);
        var list = arch.GetAllModels();
        // ModelB was registered first, so this order can come only from registration, not from
        // type names.
        Assert.Equal(new IModel[] { b, a }, list);
        list.Clear();
        Assert.Equal(2, arch.GetAllModels().Count);
    }

    [Fact]
    public void UtilityIsReachableByItsTypeClassAndInterfaces()
    {
        var arch = new Architecture();
        var g = new Greeter();
        // Registered under IUtility alone, yet Greeter and IGreeter resolve too, because
        // registration also files the instance under its class and interfaces. Greeter does not
        // implement IDisposable, so that lookup gives null.
        arch.RegisterUtility<IUtility>(g);
        Assert.Same(g, arch.GetUtility<IUtility>());
        Assert.Same(g, arch.GetUtility<Greeter>());
        Assert.Same(g, arch.GetUtility<IGreeter>());
        Assert.Null(arch.GetUtility<IDisposable>());
    }

    [Fact]
    public void UtilityAliasesDoNotDisplaceAnEarlierOne()
    {
        var arch = new Architecture();
        var first = new Greeter();
        var second = new Greeter();
        arch.RegisterUtility<IGreeter>(first);
        // The type argument is inferred as Greeter, so second owns that key outright. IGreeter
        // would only be an alias for it, and an alias yields to the entry that first already
        // holds.
        arch.RegisterUtility(second);
        Assert.Same(first, arch.GetUtility<IGreeter>());
        Assert.Same(second, arch.GetUtility<Greeter>());
    }

    [Fact]
    public void FailingInitIsLoggedAndDoesNotStopRegistration()
    {
        using var log = new LogCapture();
        var arch = new Architecture();
        arch.RegisterSystem(new ThrowingSystem());
        // With autoCreate left on, a missing registration would be hidden by a newly created
        // system.
        Assert.NotNull(arch.GetSystem<ThrowingSystem>(autoCreate: false));
        Assert.True(log.Has(LogLevel.Error, "ThrowingSystem failed to initialise"));
    }

    private sealed class ThrowingSystem : AbstractSystem
    {
        protected override void OnInit() => throw new InvalidOperationException("boom");
    }
}
