/*
 * Checks the container on its own and together with the world that uses it. The first tests cover
 * when bindings are constructed and initialised, and how a child container falls back to its
 * parent. The next ones copy object trees, checking that injection comes before Awake and that
 * references within the tree point into the copy. The last ties world services to the root
 * container. Small nested types serve as bindings and log their construction in the static Order
 * list.
 */
using TwistEndings.Runtime.Injection;

namespace TwistEndings.Runtime.Tests;

public class InjectionTests : IDisposable
{
    private readonly Hosting.HeadlessHost _host = new(contentRoot: TestContent.Root);
    private GameWorld World => _host.World;
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Static because the container constructs the types that write to it. Other tests add entries
    /// too, so a test that asserts on the list must clear it first.
    /// </summary>
    public static readonly List<string> Order = new();

    public sealed class Settings
    {
        public Settings(int level) => Level = level;
        public int Level { get; }
    }

    public sealed class Queue : IInitializable
    {
        public Queue() => Order.Add("Queue.ctor");
        public void Initialize() => Order.Add("Queue.Initialize");
    }

    public sealed class Store : IInitializable
    {
        /// <summary>
        /// The two parameters come from different places: the queue from its own binding, the
        /// settings from WithArguments.
        /// </summary>
        public Store(Queue queue, Settings settings)
        {
            Queue = queue;
            Settings = settings;
            Order.Add("Store.ctor");
        }

        public Queue Queue { get; }
        public Settings Settings { get; }
        public void Initialize() => Order.Add("Store.Initialize");
    }

    public sealed class Lazy
    {
        /// <summary>
        /// Leaves a trace when constructed, so its absence from Order proves that a plain binding
        /// was not built eagerly.
        /// </summary>
        public Lazy() => Order.Add("Lazy.ctor");
    }

    public sealed class Consumer : Component
    {
        [Inject] public Store? _store;
        /// <summary>
        /// The template test binds no Lazy, and injection still has to go through because this one
        /// is optional.
        /// </summary>
        [Inject(Optional = true)] public Lazy? _lazy;
        /// <summary>
        /// A snapshot of the injected field at the moment of waking. Reading _store later could not
        /// tell whether injection came before or after Awake.
        /// </summary>
        public Store? SeenInAwake;
        protected internal override void Awake() => SeenInAwake = _store;
    }

    [Fact]
    public void Eager_bindings_are_made_in_order_then_initialised_after_all_bindings()
    {
        Order.Clear();
        var c = new DiContainer();
        c.Bind<Queue>().NonLazy();
        c.Bind<Store>().NonLazy().WithArguments(new Settings(7));
        c.Bind<Lazy>();
        // Even NonLazy bindings construct nothing at Bind; that waits for Build.
        Assert.Empty(Order);
        c.Build();
        // Both constructors run before either Initialize, so an initialiser can rely on the other
        // eager objects existing. Lazy is missing because nothing has asked for it.
        Assert.Equal(new[] { "Queue.ctor", "Store.ctor", "Queue.Initialize", "Store.Initialize" }, Order);
        Assert.Equal(7, c.Resolve<Store>().Settings.Level);
        Assert.Same(c.Resolve<Queue>(), c.Resolve<Store>().Queue);
    }

    [Fact]
    public void A_child_container_sees_its_parent_and_its_own_bindings_shadow_the_parent()
    {
        var parent = new DiContainer();
        parent.BindInstance(new Settings(1));
        parent.Bind<Queue>();
        var child = new DiContainer(parent);
        child.BindInstance(new Settings(2));
        // The child has no Queue binding, so the request goes up to the parent and yields the
        // parent's own instance, not a second one.
        Assert.Same(parent.Resolve<Queue>(), child.Resolve<Queue>());
        Assert.Equal(2, child.Resolve<Settings>().Level);
        Assert.Equal(1, parent.Resolve<Settings>().Level);
        // Neither container binds Store, and resolving an unbound type throws instead of returning
        // null.
        Assert.Throws<InvalidOperationException>(() => parent.Resolve<Store>() is null && child.Resolve<Store>() is null);
    }

    [Fact]
    public void A_template_copy_has_every_component_injected_before_it_wakes()
    {
        var c = new DiContainer(World.RootContainer);
        c.Bind<Queue>();
        c.Bind<Store>().WithArguments(new Settings(3));

        // Inactive, so the consumers added below do not wake in the template. The copy inherits
        // that state and stays asleep until SetActive, by which time Instantiate has injected it.
        var template = new GameObject(World, "Template", active: false);
        template.AddComponent<Consumer>();
        var inner = new GameObject(World, "Inner", template);
        inner.AddComponent<Consumer>();
        var templateActive = new ObjectTemplate(template);

        var parent = new GameObject(World, "Parent");
        var copy = World.Instantiate(templateActive, parent, c);
        Assert.False(copy.ActiveSelf); // the template itself was inactive
        copy.SetActive(true);
        var consumers = copy.GetComponentsInChildren<Consumer>();
        Assert.Equal(2, consumers.Count);
        // Compares the snapshots, for the root and the nested object alike, with the one Store
        // held by the container passed to Instantiate.
        Assert.All(consumers, x => Assert.Same(c.Resolve<Store>(), x.SeenInAwake));
        Assert.Null(template.GetComponent<Consumer>()!._store); // the original is untouched
    }

    /// <summary>
    /// Holds the kinds of reference a copy must handle: an object, a component, an object outside
    /// the tree, and a list of objects.
    /// </summary>
    public sealed class Pointing : Component
    {
        public GameObject? Target;
        public Pointing? Peer;
        public GameObject? Outside;
        public List<GameObject> Many = new();
    }

    [Fact]
    public void A_copy_retargets_references_inside_the_tree_and_keeps_those_outside()
    {
        var outside = new GameObject(World, "Outside");
        var root = new GameObject(World, "Root");
        var child = new GameObject(World, "Child", root);
        var p = root.AddComponent<Pointing>();
        var q = child.AddComponent<Pointing>();
        p.Target = child;
        p.Peer = q;
        p.Outside = outside;
        p.Many.Add(child);
        root.Transform.AnchoredPosition = new System.Numerics.Vector2(10, 20);

        var copy = World.Instantiate(root);
        var cp = copy.GetComponent<Pointing>()!;
        var cchild = copy.Find("Child")!;
        Assert.NotSame(child, cchild);
        Assert.Same(cchild, cp.Target);
        Assert.Same(cchild.GetComponent<Pointing>(), cp.Peer);
        Assert.Same(outside, cp.Outside);
        Assert.Same(cchild, Assert.Single(cp.Many));
        // The list must be a new one as well as its element; with a shared list, adding to the
        // copy would change the original.
        Assert.NotSame(p.Many, cp.Many);
        Assert.Equal(new System.Numerics.Vector2(10, 20), copy.Transform.AnchoredPosition);
    }

    private interface IGreeter { }
    private sealed class Greeter : IGreeter { }

    [Fact]
    public void A_world_service_is_the_container_binding_of_exactly_its_type()
    {
        var greeter = new Greeter();
        // The type argument is inferred as Greeter from the variable, so the service is bound
        // under that class and not under its interface.
        World.SetService(greeter);

        Assert.Same(greeter, World.RootContainer.TryResolve(typeof(Greeter)));
        Assert.Same(greeter, World.Service<Greeter>());
        Assert.Null(World.Service<IGreeter>()); // no scan of every service for one that fits
        Assert.Same(_host.App.Pointer, World.Service<UI.PointerSystem>()); // frame systems are bound as they are added
        Assert.Same(_host.App.Pointer, World.RootContainer.TryResolve(typeof(UI.PointerSystem)));
    }
}
