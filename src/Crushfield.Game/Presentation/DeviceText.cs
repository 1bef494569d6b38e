using Crushfield.Platform.Input;
using Crushfield.Platform.Objects;
using Crushfield.Platform.UI;
using PlatformInput = Crushfield.Platform.Input.Input;

namespace Crushfield.Game.Presentation;

/// <summary>
/// A text that names the controls of the device in use: its own wording for the pointer, and
/// for the keyboard or a pad the wording <see cref="ForKeys"/> gives (with the keys as bound).
/// </summary>
public class DeviceText : Behaviour
{
    public Text? text;
    public string pointer = "";
    public Func<InputDevice, string>? ForKeys;

    private InputDevice? _shown;
    private string? _written;

    protected override void OnEnable()
    {
        _shown = null;
        Refresh();
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var device = PlatformInput.LastDevice;
        if (device == _shown || text is null) return;
        _shown = device;
        string value = device == InputDevice.Pointer || ForKeys is null ? pointer : ForKeys(device);
        if (value == _written) return;
        _written = value;
        text.Value = value;
    }
}
