/*
 * Exercises the injection container from building to disposal, using small private types that
 * record what is done to them. Plain classes write to a shared Journal and components keep their
 * own Calls list, so a test compares the recorded sequence with the expected one to prove order.
 * Components reach the container in two ways: Instantiate builds a template and injects it before
 * it wakes, while InjectTree works on an object that already exists. The remaining tests cover
 * parameters that nothing is bound for and Construct methods that break the declaration rules,
 * where the text of the error is checked too.
 */
using System.Numerics;
using Roomrise.Engine.Injection;
using Roomrise.Engine.Scene;

namespace Roomrise.Engine.Tests.Injection;

public sealed class ContainerTests
{
    private interface IGreeter { string Greet(); }

    /// <summary>
    /// One Journal instance has to be shared by everything in a test, because the order of calls
    /// across several objects can only be read from a single list.
    /// </summary>
    private sealed class Journal { public List<string> Lines { get; } = []; }

    private sealed class Greeter(Journal journal) : IGreeter, IInitializable, IDisposable
    {
        /// <summary>
        /// Serves tests that never read the journal. When the container creates a Greeter itself it
        /// has to take the constructor with the Journal parameter instead, or the line written on
        /// disposal would land in a private journal that no test can see.
        /// </summary>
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
        /// <summary>
        /// Takes the container itself as a parameter although no test binds it, which shows that
        /// the container can be resolved from within.
        /// </summary>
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
        /// <summary>
        /// Takes a different parameter from the Construct in Probe, so the two are overloads and
        /// neither hides nor overrides the other. Injection has to call both on one Probe, the
        /// base's first.
        /// </summary>
        public void Construct(Journal journal) => Calls.Add("Base.Construct");
        protected override void Awake() => Calls.Add("Awake");
        protected override void OnEnable() => Calls.Add("OnEnable");
    }

    private sealed class Probe : BaseProbe
    {
        public IGreeter? Greeter { get; private set; }
        public void Construct(IGreeter greeter) { Calls.Add("Construct"); Greeter = greeter; }
    }

    private sealed class ProbeTemplate : ITemplate<Probe>
    {
        public Probe Build(GameObject root)
        {
            root.Name = "probe";
            // The child gets its probe before the root does, so the order in which components are
            // added here cannot by itself produce an injection order that starts at the root.
            new GameObject("child", root.Transform).AddComponent<Probe>();
            return root.AddComponent<Probe>();
        }
    }

    [Fact]
    public void Singles_are_created_eagerly_in_binding_order_then_every_binding_is_initialised()
    {
        var journal = new Journal();
        // Second is bound before First, so its constructor line comes first. The greeter is bound
        // last and yet First receives it in Construct, so an instance is available to singles
        // bound ahead of it.
        var container = new ContainerBuilder()
            .BindInstance(journal)
            .BindSingle<Second>()
            .BindSingle<First>()
            .BindInstance<IGreeter>(new Greeter(journal))
            .Build();

        // Initialize starts only after the last constructor and Construct have run. The greeter's
        // comes before First's although it was bound later, so the order of binding alone does not
        // predict this part of the list.
        Assert.Equal(["Second()", "First()", "First.Construct", "Greeter.Initialize", "First.Initialize"], journal.Lines);
        Assert.Same(container.Resolve<First>().Greeter, container.Resolve<IGreeter>());
        Assert.Same(container, container.Resolve<First>().Container);
    }

    [Fact]
    public void An_instance_is_bound_under_its_type_and_every_interface()
    {
        // The type argument of BindInstance is inferred as Greeter, the class, so resolving
        // IGreeter below works only because the interfaces are bound as well.
        var greeter = new Greeter();
        var container = new ContainerBuilder().BindInstance(greeter).Build();
        Assert.Same(greeter, container.Resolve<Greeter>());
        Assert.Same(greeter, container.Resolve<IGreeter>());
    }

    [Fact]
    public void Disposing_the_container_disposes_what_it_created()
    {
        var journal = new Journal();
        // BindSingle makes the container create the Greeter, which is what gives it the duty to
        // dispose it. The journal is bound as an instance so that the test can still read it
        // afterwards.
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

        // Each probe has its own list, so this proves base class before derived class and
        // injection before Awake within one component. It says nothing about the order between
        // root and child.
        Assert.Equal(["Base.Construct", "Construct", "Awake", "OnEnable"], probe.Calls);
        Assert.NotNull(probe.Greeter);
        // The parent stands at X 10, yet the position reads back as 1, 2, 3: the position passed
        // in is not offset by the parent, which would have given X 11.
        Assert.Equal(new Vector3(1, 2, 3), probe.Transform.Position);
        Assert.Same(parent.Transform, probe.Transform.Parent);
        var child = probe.Transform.GetChild(0).GameObject.GetComponent<Probe>()!;
        Assert.Equal(["Base.Construct", "Construct", "Awake", "OnEnable"], child.Calls);
    }

    [Fact]
    public void A_template_instantiated_without_injection_skips_construct()
    {
        using var world = new World();
        // The template is built through the world, with no container involved, so the probe still
        // wakes and is enabled but its Greeter stays null.
        var probe = world.Instantiate(new ProbeTemplate(), Vector3.Zero);
        Assert.Equal(["Awake", "OnEnable"], probe.Calls);
    }

    [Fact]
    public void A_missing_binding_names_the_method_and_the_type()
    {
        using var world = new World();
        var container = new ContainerBuilder().Build();
        // Nothing is bound, so both Construct methods of the probe lack their argument. The base's
        // is called first, which is why Journal is the type looked for in the message.
        var error = Assert.Throws<InvalidOperationException>(() => container.Instantiate(world, new ProbeTemplate(), null, Vector3.Zero, Quaternion.Identity));
        Assert.Contains("Construct", error.Message);
        Assert.Contains("Journal", error.Message);
    }

    private sealed class Optional : Component
    {
        public (IGreeter? Greeter, Journal? Journal, int Count) Received { get; private set; }
        /// <summary>
        /// Covers three cases in one call: a nullable parameter with a binding, a nullable one
        /// without, and an int without a binding but with a default. The last must arrive as 3, not
        /// as the 0 an int starts with.
        /// </summary>
        public void Construct(IGreeter? greeter, Journal? journal, int count = 3) => Received = (greeter, journal, count);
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

    private sealed class Misspelt : Component
    {
        public IGreeter? Greeter { get; private set; }
        public void Constuct(IGreeter greeter) => Greeter = greeter;
    }

    private sealed class Hidden : Component
    {
        private void Construct(IGreeter greeter) => _ = greeter;
    }

    private sealed class Shared : Component
    {
        public static void Construct(IGreeter greeter) => _ = greeter;
    }

    private sealed class Answering : Component
    {
        public bool Construct(IGreeter greeter) => greeter is not null;
    }

    private sealed class Twice : Component
    {
        public void Construct(IGreeter greeter) => _ = greeter;
        public void Construct(Journal journal) => _ = journal;
    }

    private sealed class LowerCase : Component
    {
        public void construct(IGreeter greeter) => _ = greeter;
    }

    /// <summary>
    /// None of these may be taken for a misspelling. Deconstruct is the closest, as it only puts
    /// two letters in front of the name when case is ignored.
    /// </summary>
    private sealed class OwnPurpose : Component
    {
        // Far enough from the injection method to be a method of its own.
        public void Constrain() { }
        public void Construction() { }
        public void Deconstruct(out int count) => count = 0;
    }

    /// <summary>
    /// Each row pairs a type with the part of the message that is particular to its mistake.
    /// Boolean is the runtime's name for bool, so the message uses the type's own name and not the
    /// C# keyword.
    /// </summary>
    public static TheoryData<Type, string> MisdeclaredConstructs => new()
    {
        { typeof(Misspelt), "Constuct looks like a misspelt Construct" },
        { typeof(LowerCase), "construct looks like a misspelt Construct" },
        { typeof(Hidden), "Construct is not public" },
        { typeof(Shared), "Construct is static" },
        { typeof(Answering), "Construct is returning Boolean" },
        { typeof(Twice), "declares 2 Construct methods" },
    };

    [Theory]
    [MemberData(nameof(MisdeclaredConstructs))]
    public void A_misdeclared_construct_is_refused_naming_the_type_instead_of_being_passed_by(Type type, string problem)
    {
        using var world = new World();
        // Both parameter types used by the misdeclared methods are bound, so the exception cannot
        // come from a missing binding.
        var container = new ContainerBuilder().BindInstance(new Journal()).BindInstance<IGreeter>(new Greeter()).Build();
        var root = new GameObject(world, "misdeclared", active: false);
        // The type is known only at run time, so the component is created through its
        // parameterless constructor and added as an instance rather than through the generic
        // AddComponent.
        root.AddComponent((Component)Activator.CreateInstance(type)!);

        var error = Assert.Throws<InvalidOperationException>(() => container.InjectTree(root));

        Assert.Contains(type.FullName!, error.Message);
        Assert.Contains(problem, error.Message);
        // Injection and the standalone check must give the same full text, so a problem found
        // ahead of time reads exactly like the one thrown.
        Assert.Equal(error.Message, ConstructRules.ProblemOf(type));
    }

    [Fact]
    public void Methods_named_unlike_construct_and_a_plain_construct_break_no_rule()
    {
        Assert.Null(ConstructRules.ProblemOf(typeof(OwnPurpose)));
        // Probe declares one Construct and inherits another. Only methods declared on the same
        // class count towards the limit of one, so this is no problem while Twice is.
        Assert.Null(ConstructRules.ProblemOf(typeof(Probe)));
        Assert.Null(ConstructRules.ProblemOf(typeof(Optional)));
    }

    [Fact]
    public void Unresolved_parameters_are_listed_naming_the_component_and_the_type_without_injecting()
    {
        using var world = new World();
        var container = new ContainerBuilder().BindInstance<IGreeter>(new Greeter()).Build();
        // Built through the world and therefore not injected, which leaves Greeter null for the
        // last assertion to check.
        var root = world.Instantiate(new ProbeTemplate(), Vector3.Zero).GameObject;
        root.AddComponent<Optional>();

        var unresolved = container.FindUnresolved(root);

        // The base's Journal is missing on the root probe and its child; the optional one takes null.
        Assert.Equal([typeof(Probe), typeof(Probe)], unresolved.Select(u => u.Component));
        // The component is the Probe that was found, while the declaring type is the base class
        // whose Construct asks for the Journal, so a report leads to the right method even when it
        // is inherited.
        Assert.All(unresolved, u => Assert.Equal((typeof(BaseProbe), typeof(Journal)), (u.DeclaringType, u.ParameterType)));
        Assert.Contains("Journal", unresolved[0].ToString());
        // IGreeter is bound and could have been supplied, so the null proves that the search only
        // looks and calls no Construct.
        Assert.Null(root.GetComponent<Probe>()!.Greeter);
    }
}
