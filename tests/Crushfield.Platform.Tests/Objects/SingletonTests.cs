/*
 * Checks what happens when a second instance of a behaviour arrives while one is registered in a
 * static field. Single picks the rule by name in Awake and unregisters in OnDestroy. Rule and
 * Instance are static and outlive a test, so each test sets both before it loads a scene.
 */
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;

namespace Crushfield.Platform.Tests.Objects;

public sealed class SingletonTests : IDisposable
{
    private readonly TestHost _host = new();
    public void Dispose() => _host.Dispose();

    private sealed class Single : Behaviour
    {
        public static Single? Instance;
        public static string Rule = "";
        protected internal override void Awake()
        {
            switch (Rule)
            {
                case "destroy object": Singleton.RegisterOrDestroyNewcomer(ref Instance, this); break;
                case "remove component": Singleton.RegisterOrRemoveNewcomer(ref Instance, this); break;
                case "unless present": Singleton.RegisterUnlessPresent(ref Instance, this); break;
                default: Singleton.RegisterLatest(ref Instance, this); break;
            }
        }
        /// <summary>
        /// Also runs for a newcomer that was turned away, so Unregister must leave the field alone
        /// unless it holds this instance.
        /// </summary>
        protected internal override void OnDestroy() => Singleton.Unregister(ref Instance, this);
    }

    // Which one is registered after a second arrives, and what is left of the second one.
    [Theory]
    [InlineData("destroy object", "first", false, false)]
    [InlineData("remove component", "first", true, false)]
    [InlineData("unless present", "first", true, true)]
    [InlineData("latest", "second", true, true)]
    public void A_newcomer_is_treated_by_its_rule(string rule, string registered, bool objectLeft, bool componentLeft)
    {
        // Awake reads the rule as the component is added, so it has to be set before the scene is
        // built.
        Single.Rule = rule;
        Single.Instance = null;
        Single first = null!, second = null!;
        _host.LoadFixture(_ =>
        {
            first = new SceneObject("first").AddComponent<Single>();
            second = new SceneObject("second").AddComponent<Single>();
        });
        _host.Step();
        Assert.Equal(registered, Single.Instance!.SceneObject.Name);
        // Object and component are checked apart, since removing the component leaves its object
        // alive without it.
        Assert.Equal((objectLeft, componentLeft), (second.SceneObject.IsAlive, second.IsAlive));
        Assert.True(first.IsAlive);
    }

    [Fact]
    public void Only_the_registered_one_clears_the_field_when_it_goes_and_a_destroyed_one_counts_as_absent()
    {
        Single.Rule = "destroy object";
        Single.Instance = null;
        Single first = null!;
        _host.LoadFixture(_ => first = new SceneObject("first").AddComponent<Single>());
        var stray = new SceneObject("stray").AddComponent<Single>(); // destroyed as a newcomer
        _host.Step();
        // The stray has been destroyed by now, and its OnDestroy must not have cleared the first
        // one's registration.
        Assert.Same(first, Single.Instance);

        SceneObject.Destroy(first.SceneObject);
        _host.Step();
        Assert.Null(Single.Instance);
        // No step is needed before the check: AddComponent calls Awake at once, and that fills the
        // empty field.
        var next = new SceneObject("next").AddComponent<Single>();
        Assert.Same(next, Single.Instance);
        Assert.False(stray.IsAlive);
    }
}
