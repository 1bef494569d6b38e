/*
 * Builds menu fixtures for tests out of named objects and bare widgets. Load creates the
 * persistent objects before it runs the caller's builder, so code that uses Data belongs inside
 * that builder or after Load has returned.
 */
using Crushfield.Game.Content;
using Crushfield.Game.Core;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Tests.Menus;

/// <summary>Small builders for menu fixtures: a host with the run-long objects and bare widgets.</summary>
internal static class MenuTestKit
{
    public static DataManager Data => DataManager.Instance!;

    /// <summary>Loads a fixture after creating the persistent objects, as the splash does.</summary>
    public static void Load(TestHost host, Action build)
    {
        host.LoadFixture(_ =>
        {
            PersistentObjects.EnsureCreated();
            build();
        });
        // Runs one frame, so the caller gets the fixture back after its first update.
        host.Step();
    }

    public static SceneObject Obj(string name, SceneObject? parent = null, bool active = true)
    {
        var o = new SceneObject(name, parent);
        // Switched off before the caller adds components, whose fields can then be filled before
        // activation.
        if (!active) o.SetActive(false);
        return o;
    }

    public static Text Text(string name, SceneObject? parent = null) => Obj(name, parent).AddComponent<Text>();
    public static Image Image(string name, SceneObject? parent = null) => Obj(name, parent).AddComponent<Image>();
    public static Slider Slider(string name, float max = 1f)
    {
        var s = Obj(name).AddComponent<Slider>();
        s.MaxValue = max;
        return s;
    }

    public static string Read(Text? t) => t?.Value ?? "";
    /// <summary>
    /// A missing image gives -1, which cannot pass for a real fill between 0 and 1.
    /// </summary>
    public static float Fill(Image? i) => i?.FillAmount ?? -1f;
}
