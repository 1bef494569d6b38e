using Crushfield.Platform.Objects;
using Crushfield.Platform.Vehicles;

namespace Crushfield.Game.Presentation;

/// <summary>
/// While a tutorial copy stands in for a control, the keys, the gamepad and the truck's button
/// set use the copy, so every input path teaches the same step; the real control takes over again
/// once it is shown.
/// </summary>
public class TutorialControlBinding : Behaviour
{
    public TouchControlKeys? keys;
    public MobileButtons? buttons;
    /// <summary>By step: 0 gas, 1 brake, 2 right, 3 left, 4 nitrous.</summary>
    public TouchControlButton?[] real = new TouchControlButton?[5];
    public TouchControlButton?[] copies = new TouchControlButton?[5];

    private static readonly DriveControl[] Drives = [DriveControl.Gas, DriveControl.Brake, DriveControl.Right, DriveControl.Left, DriveControl.Nitrous];

    public void Use(int step, bool copy)
    {
        if ((uint)step >= (uint)Drives.Length) return;
        var control = copy ? copies[step] : real[step];
        if (control is null) return;
        buttons?.Bind(Drives[step], control);
        if (keys is null) return;
        switch (step)
        {
            case 0: keys.gas = control; break;
            case 1: keys.brake = control; break;
            case 2: keys.right = control; break;
            case 3: keys.left = control; break;
            default: keys.nitrous = control; break;
        }
    }

    public void UseCopies()
    {
        for (int i = 0; i < Drives.Length; i++) Use(i, copy: true);
    }

    public void UseReal()
    {
        for (int i = 0; i < Drives.Length; i++) Use(i, copy: false);
    }
}
