/*
 * Records the callbacks of one component while its object is enabled, stepped, disabled, enabled
 * again and destroyed, then compares the whole order.
 */
using Orvane.Engine;
using Pellam;

namespace Orvane.HotFix.Tests.Battle.Physics;

public class BaseComponentTests : PhysicsBattleStage
{
    [Fact]
    public void Each_engine_moment_runs_its_callback_and_unset_ones_are_skipped()
    {
        var trace = new List<string>();
        var owner = new SceneObject("owner");
        // Inactive while the callbacks are assigned, so that awake and enable wait for
        // SetActive(true) and are recorded.
        owner.SetActive(false);
        var hook = owner.AddComponent<BaseComponent>();
        hook.onAwake = () => trace.Add("awake");
        hook.onStart = () => trace.Add("start");
        hook.onUpdate = () => trace.Add("update");
        hook.onEnable = () => trace.Add("enable");
        hook.onDisable = () => trace.Add("disable");
        hook.onDestroy = () => trace.Add("destroy");

        owner.SetActive(true);
        Frame();
        Frame();
        owner.SetActive(false);
        // With the callback cleared, the third frame must add no entry and must not throw; start
        // does not repeat either.
        hook.onUpdate = null;
        owner.SetActive(true);
        Frame();
        SceneObject.Destroy(owner);
        Frame();

        Assert.Equal(["awake", "enable", "start", "update", "update", "disable", "enable", "disable", "destroy"], trace);
    }
}
