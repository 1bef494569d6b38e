using System.Numerics;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Tweening;

namespace Crushfield.Game.Level;

/// <summary>The main camera's moves away from the chase view and back: the wreck view and the stunt side view.</summary>
public static class LevelCameraMoves
{
    /// <summary>
    /// The wreck view: up and to the right of the chase camera, looking down and across at the
    /// truck. The designers' numbers came from a left-handed editor (forward +Z, pitch down
    /// positive); here forward is -Z and a positive pitch looks up, so z, pitch and yaw flip.
    /// Unflipped, the view turned away from the truck with the horizon rolled.
    /// </summary>
    public static readonly Vector3 WreckViewPosition = new(12.7f, 6.2f, 2.75f);
    public static readonly Vector3 WreckViewEuler = new(-23.33f, 43.07f, 18.58f);

    public const float WreckViewSeconds = 2f;
    public const float HomeSeconds = 0.5f;

    /// <summary>Moves to the wreck view; <paramref name="done"/> runs once both the move and the turn have ended.</summary>
    public static void ToWreckView(Transform camera, Action done)
        => MoveLocal(camera, WreckViewPosition, WreckViewEuler, WreckViewSeconds, done);

    public static void ToSideView(Transform camera, Vector3 position, Vector3 euler, float seconds)
        => MoveLocal(camera, position, euler, seconds, null);

    /// <summary>Back to the chase view: the camera's local pose returns to zero.</summary>
    public static void Home(Transform? camera)
    {
        if (camera is null) return;
        MoveLocal(camera, Vector3.Zero, Vector3.Zero, HomeSeconds, null);
    }

    private static void MoveLocal(Transform camera, Vector3 position, Vector3 euler, float seconds, Action? done)
    {
        bool moved = false, turned = false;
        void Ended()
        {
            if (moved && turned) done?.Invoke();
        }
        var move = Tween.MoveLocal(camera, position, seconds).SetEase(Ease.Linear);
        var turn = Tween.RotateLocal(camera, euler, seconds).SetEase(Ease.Linear);
        if (done is null) return;
        move.OnComplete(() => { moved = true; Ended(); });
        turn.OnComplete(() => { turned = true; Ended(); });
    }
}
