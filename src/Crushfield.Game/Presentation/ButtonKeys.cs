using Crushfield.Platform.Hosting;
using Crushfield.Platform.Input;
using Crushfield.Platform.Objects;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Presentation;

/// <summary>Keys and gamepad buttons that press this object's button as a pointer would, while it is shown.</summary>
public class ButtonKeys : Behaviour
{
    public Key[] keys = [];
    public GamepadButton[] padButtons = [];

    protected override void Update()
    {
        var input = Engine.Current.Input;
        bool pressed = false;
        foreach (var k in keys) pressed |= input.GetKeyDown(k);
        foreach (var b in padButtons) pressed |= input.GetGamepadButtonDown(b);
        if (pressed) UiModule.For(Engine.Current).ClickVirtual(SceneObject);
    }
}

/// <summary>Shows another object for exactly as long as this one is shown (a hint's arrow beside its control).</summary>
public class ShowsWith : Behaviour
{
    public SceneObject? other;

    protected override void OnEnable() => other?.SetActive(true);

    protected override void OnDisable() => other?.SetActive(false);
}
