namespace Crushfield.Game.Level;

/// <summary>
/// The player truck's drag from the pedals: almost none while driving forward, a coasting drag
/// on the ground, a hard one while braking, and little when the brake has it reversing.
/// </summary>
public static class DrivingDrag
{
    public const float Driving = 0.01f;
    public const float Coasting = 1.2f;
    public const float Braking = 5.1f;
    public const float Reversing = 0.15f;

    /// <summary>The drag this frame asks for, or null to leave the body's as it is.</summary>
    public static float? For(bool gas, bool brake, bool nitrous, int direction, bool grounded)
    {
        float? drag = null;
        if (gas)
        {
            if (direction == 1) drag = Driving;
        }
        else if (!nitrous && grounded)
        {
            drag = Coasting;
        }
        if (brake)
        {
            if (grounded) drag = Braking;
            // Reversing wins over braking: the brake pedal is also reverse.
            if (direction == -1) drag = Reversing;
        }
        return drag;
    }
}
