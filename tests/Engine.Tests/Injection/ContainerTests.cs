using System.Numerics;
using Roomrise.Engine.Injection;
using Roomrise.Engine.Scene;

namespace Roomrise.Engine.Tests.Injection;

public sealed class ContainerTests
{
    private interface IGreeter { string Greet(); }

    private sealed class Journal { public List<string> Lines { get; } = []; }

    private sealed class Greeter(Journal journal) : IGreeter, IInitializable, IDisposable
    {
        public Greeter() : this(new Journal()) { }
        public string Greet() => "hi";
        public void Initialize() => journal.Lines.Add("Greeter.Initialize");
        public void Dispose() => journal.Lines.Add("Greeter.Dispose");
    }

    private sealed class First : IInitializable
    {
        public First(Journal journal) { journal.Lines.Add("First()"); Journal = journal; }
        public Journal Journal { get; }
        public IGreeter? Greeter { get; private set; }
        public Container? Container { get; private set; }
        public void Construct(IGreeter greeter, Container container) { Journal.Lines.Add("First.Construct"); Greeter = greeter; Container = container; }
        public void Initialize() => Journal.Lines.Add("First.Initialize");
    }

    private sealed class Second
    {
        public Second(Journal journal) => journal.Lines.Add("Second()");
    }

    private class BaseProbe : Component
    {
        public List<string> Calls { get; } = [];
        protected void Construct(Journal journal) => Calls.Add("Base.Construct");
        protected override void Awake() => Calls.Add("Awake");
        protected override void OnEnable() => Calls.Add("OnEnable");
    }

    private sealed class Probe : BaseProbe
    {
        public IGreeter? Greeter { get; private set; }
        private void Construct(IGreeter greeter) { Calls.Add("Construct"); Greeter = greeter; }
    }

    private sealed class ProbeTemplate : ITemplate<Probe>
    {
        public Probe Build(GameObject root)
        {
            root.Name = "probe";
            new GameObject("child", root.Transform).AddComponent<Probe>();
            return root.AddComponent<Probe>();
        }
    }

    [Fact]
    public void Singles_are_created_eagerly_in_binding_order_then_every_binding_is_initialised()
    {
        var journal = new Journal();
        var container = new ContainerBuilder()
            .BindInstance(journal)
            .BindSingle<Second>()
            .BindSingle<First>()
            .BindInstance<IGreeter>(new Greeter(journal))
            .Build();

        Assert.Equal(["Second()", "First()", "First.Construct", "Greeter.Initialize", "First.Initialize"], journal.Lines);
        Assert.Same(container.Resolve<First>().Greeter, container.Resolve<IGreeter>());
        Assert.Same(container, container.Resolve<First>().Container);
    }

    [Fact]
    public void An_instance_is_bound_under_its_type_and_every_interface()
    {
        var greeter = new Greeter();
        var container = new ContainerBuilder().BindInstance(greeter).Build();
        Assert.Same(greeter, container.Resolve<Greeter>());
        Assert.Same(greeter, container.Resolve<IGreeter>());
    }

    [Fact]
    public void Disposing_the_container_disposes_what_it_created()
    {
        var journal = new Journal();
        var container = new ContainerBuilder().BindInstance(journal).BindSingle<Greeter>().Build();
        container.Dispose();
        Assert.Contains("Greeter.Dispose", journal.Lines);
    }

    [Fact]
    public void A_template_is_injected_parents_first_before_it_wakes_and_placed_where_asked()
    {
        using var world = new World();
        var container = new ContainerBuilder().BindInstance(new Journal()).BindInstance<IGreeter>(new Greeter()).Build();
        var parent = new GameObject(world, "parent");
        parent.Transform.Position = new Vector3(10, 0, 0);

        var probe = container.Instantiate(world, new ProbeTemplate(), parent.Transform, new Vector3(1, 2, 3), Quaternion.Identity);

        Assert.Equal(["Base.Construct", "Construct", "Awake", "OnEnable"], probe.Calls);
        Assert.NotNull(probe.Greeter);
        Assert.Equal(new Vector3(1, 2, 3), probe.Transform.Position);
        Assert.Same(parent.Transform, probe.Transform.Parent);
        var child = probe.Transform.GetChild(0).GameObject.GetComponent<Probe>()!;
        Assert.Equal(["Base.Construct", "Construct", "Awake", "OnEnable"], child.Calls);
    }

    [Fact]
    public void A_template_instantiated_without_injection_skips_construct()
    {
        using var world = new World();
        var probe = world.Instantiate(new ProbeTemplate(), Vector3.Zero);
        Assert.Equal(["Awake", "OnEnable"], probe.Calls);
    }

    [Fact]
    public void A_missing_binding_names_the_method_and_the_type()
    {
        using var world = new World();
        var container = new ContainerBuilder().Build();
        var error = Assert.Throws<InvalidOperationException>(() => container.Instantiate(world, new ProbeTemplate(), null, Vector3.Zero, Quaternion.Identity));
        Assert.Contains("Construct", error.Message);
        Assert.Contains("Journal", error.Message);
    }

    private sealed class Optional : Component
    {
        public (IGreeter? Greeter, Journal? Journal, int Count) Received { get; private set; }
        private void Construct(IGreeter? greeter, Journal? journal, int count = 3) => Received = (greeter, journal, count);
    }

    [Fact]
    public void A_parameter_nothing_is_bound_as_takes_its_default_or_null_when_it_may_be_null()
    {
        using var world = new World();
        var greeter = new Greeter();
        var container = new ContainerBuilder().BindInstance(greeter).Build();
        var root = new GameObject(world, "optional", active: false);
        var optional = root.AddComponent<Optional>();

        container.InjectTree(root);

        Assert.Same(greeter, optional.Received.Greeter);
        Assert.Null(optional.Received.Journal);
        Assert.Equal(3, optional.Received.Count);
    }
}
