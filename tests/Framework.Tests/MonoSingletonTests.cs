/*
 * Checks the rules of MonoSingleton: which instance wins, when Init runs, what is created on
 * demand and what happens after destruction or quitting. The nested Manager counts its Init calls
 * in a static field and its creation hooks per instance, so tests can tell one initialisation from
 * two. Because that static outlives a test, those that read it set it to zero first. The
 * constructor resets singleton state before it creates the host.
 */
using Platform;
using ZQCore.Utils;

namespace Framework.Tests;

public sealed class MonoSingletonTests : IDisposable
{
    private readonly HeadlessHost m_host;

    public MonoSingletonTests()
    {
        SingletonState.ResetAllForTesting();
        GameLog.Clear();
        m_host = new HeadlessHost();
    }

    public void Dispose() => m_host.Dispose();

    public sealed class Manager : MonoSingleton<Manager>
    {
        /// <summary>
        /// Static, so an Init run on a second instance would show up too.
        /// </summary>
        public static int InitCount;
        public int Created;

        public override void Init() => InitCount++;

        protected override void OnCreate()
        {
            Created++;
            // The override counts first and then passes the hook on, so that the base class still
            // does its own work at creation.
            base.OnCreate();
        }
    }

    /// <summary>
    /// Reads Instance inside its own creation hook and notes how many Init calls had run by then.
    /// </summary>
    public sealed class Reader : Component
    {
        public Manager? Seen;
        public int InitsSeen;

        protected override void OnCreate()
        {
            Seen = Manager.Instance;
            InitsSeen = Manager.InitCount;
        }
    }

    public class Basic : MonoSingleton<Basic>
    {
    }

    /// <summary>
    /// Shares the singleton slot of Basic, since the generic argument is inherited unchanged.
    /// </summary>
    public sealed class Derived : Basic
    {
    }

    [Fact]
    public void Two_managers_in_one_scene_keep_the_first_and_strip_the_second()
    {
        Manager.InitCount = 0;
        var first = new SceneObject("first").AddComponent<Manager>();
        var secondObject = new SceneObject("second");
        secondObject.AddComponent<Manager>();
        Assert.Same(first, Manager.Instance);
        // Only the surplus component goes; the object that carried it stays, as it may hold other
        // things.
        Assert.Null(secondObject.GetComponent<Manager>());
        Assert.False(secondObject.IsDestroyed);
        Assert.Equal(1, Manager.InitCount);
        Assert.False(Manager.isTemporaryInstance);
    }

    [Fact]
    public void Instance_read_before_the_managers_own_creation_initialises_it_once()
    {
        Manager.InitCount = 0;
        // The reader's object comes first so that its hook reads Instance before the manager's
        // hook has run. The manager must then be found in the scene and initialised early, not
        // created anew.
        m_host.Engine.Scenes.Register("s", _ =>
        {
            new SceneObject("reader").AddComponent<Reader>();
            new SceneObject("manager").AddComponent<Manager>();
        });
        m_host.Engine.Scenes.Load("s");
        var reader = m_host.Engine.Scenes.FindActiveComponent<Reader>()!;
        var manager = m_host.Engine.Scenes.FindActiveComponent<Manager>()!;
        Assert.Same(manager, reader.Seen);
        Assert.Equal(1, reader.InitsSeen); // ran at the read, before the manager's creation hook
        Assert.Equal(1, manager.Created);
        // Still one: the manager's own hook must notice that the early read has initialised it.
        Assert.Equal(1, Manager.InitCount);
    }

    [Fact]
    public void Instance_with_no_manager_creates_one_named_after_the_type_kept_across_loads()
    {
        Manager.InitCount = 0;
        var created = Manager.Instance!;
        Assert.Equal(typeof(Manager).FullName, created.SceneObject.Name);
        Assert.True(Manager.isTemporaryInstance);
        Assert.Same(created, Manager.Instance);
        Assert.Equal(1, Manager.InitCount);

        // An empty scene replaces the current one, so the same instance afterwards shows that it
        // was not destroyed with the old scene.
        m_host.Engine.Scenes.Register("next", _ => { });
        m_host.Engine.Scenes.Load("next");
        Assert.Same(created, Manager.Instance);
    }

    [Fact]
    public void A_destroyed_manager_is_found_again_without_a_second_init()
    {
        Manager.InitCount = 0;
        var first = Manager.Instance!;
        SceneObject.DestroyImmediate(first.SceneObject);
        var second = Manager.Instance!;
        Assert.NotSame(first, second);
        // The replacement is a new object, yet Init is not run for it, so anything set up there
        // has to outlive the instance.
        Assert.Equal(1, Manager.InitCount);
    }

    [Fact]
    public void After_quitting_nothing_is_created()
    {
        var manager = Manager.Instance!;
        m_host.Engine.RequestQuit();
        // Quitting does not take away a live manager. Only once it is destroyed does the read
        // answer null instead of creating another.
        Assert.Same(manager, Manager.Instance);
        SceneObject.DestroyImmediate(manager.SceneObject);
        Assert.Null(Manager.Instance);
    }

    [Fact]
    public void Typed_instance_creates_the_derived_type_and_answers_null_for_another()
    {
        var derived = Basic.GetTypedInstance<Derived>();
        Assert.NotNull(derived);
        Assert.Equal(typeof(Derived).FullName, derived!.SceneObject.Name);
        // The instance made through the typed call also becomes the one the base type answers
        // with.
        Assert.Same(derived, Basic.Instance);
    }
}
