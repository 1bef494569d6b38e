using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;

namespace Crushfield.Platform.Tests.Drawing;

public sealed class SceneSnapshotTests
{
    /// <summary>
    /// The owner is switched off once the camera is on it, so the camera is not one of the scene's
    /// active ones, yet it can still be used for a request.
    /// </summary>
    private static Camera HiddenCamera(string name)
    {
        var o = new SceneObject(name);
        var cam = o.AddComponent<Camera>();
        o.SetActive(false);
        return cam;
    }

    [Fact]
    public void Pictures_come_one_a_frame_with_the_scene_put_back_after_each_even_when_drawing_fails()
    {
        using var host = new TestHost();
        var shots = SceneSnapshots.For(host.Engine);
        var log = new List<string>();
        var a = shots.Request("A", HiddenCamera("CamA"), 8, 4, Color.Red, () => log.Add("a+"), () => log.Add("a-"));
        var gone = shots.Request("Gone", HiddenCamera("CamGone"), 8, 4, Color.Red);
        SceneObject.Destroy(gone.Camera.SceneObject);
        var b = shots.Request("B", HiddenCamera("CamB"), 8, 4, Color.Blue, () => throw new InvalidOperationException("set-up broke"), () => log.Add("b-"));
        Assert.Equal(Color.Red, a.Sprite.GetPixel(3, 2));

        host.Step();
        Assert.True(a.Served);
        Assert.False(a.Drawn); // headless: the placeholder stays
        Assert.False(b.Served);
        host.Step(); // the destroyed camera's picture is skipped, not a frame's turn
        Assert.True(b.Served);
        Assert.False(gone.Served);
        // There is a "b-" though B's set-up threw: putting back must not depend on the set-up
        // having succeeded.
        Assert.Equal(["a+", "a-", "b-"], log);
        Assert.Equal(0, shots.Pending);
    }

    [Fact]
    public void A_drawn_picture_says_so_and_a_scene_load_drops_what_waits()
    {
        using var host = new TestHost();
        var shots = SceneSnapshots.For(host.Engine);
        var shot = shots.Request("A", HiddenCamera("Cam"), 2, 2, Color.Black);
        Assert.True(shots.ServeNext(_ => true));
        Assert.True(shot.Drawn);
        Assert.False(shots.ServeNext(_ => true));

        shots.Request("B", HiddenCamera("Cam2"), 2, 2, Color.Black);
        host.Engine.Scenes.Registry.Register(0, "Empty", _ => { });
        host.Engine.Scenes.LoadImmediately(0);
        Assert.Equal(0, shots.Pending);
    }
}
