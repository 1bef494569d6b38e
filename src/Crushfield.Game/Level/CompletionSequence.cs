using System.Numerics;
using Crushfield.Game.Core;
using Crushfield.Platform.Mathematics;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Timing;
using Crushfield.Platform.Tweening;
using Crushfield.Platform.UI;
using Crushfield.Platform.Vehicles;

namespace Crushfield.Game.Level;

/// <summary>
/// A won level's closing: the truck is taken out of the player's hands, the camera flies to the
/// truck's final view and sways on its pivot, then the win is counted and reported.
/// </summary>
public sealed class CompletionSequence
{
    public const float CameraDelay = 1.5f;

    private readonly GamePlayHandler _level;

    public CompletionSequence(GamePlayHandler level) => _level = level;

    /// <summary>Freezes play and, after a short pause, starts the final camera.</summary>
    public void Begin()
    {
        var level = _level;
        // The clock stops with the win, so the running timer can never also fail the level.
        level.Clock.Stop();
        level.KillPlayerNos();
        var controllerButtons = level.dashboardDisplay?.ControllerButtons?.GetComponent<CanvasGroup>();
        if (controllerButtons is not null) controllerButtons.Alpha = 0f;
        level.buttonGroup?.SetActive(false);
        if (level.activePlayerRigidbody.IsLive()) level.activePlayerRigidbody!.Drag = 5f;
        if (level.carController.IsLive()) level.carController!.CanControl = false;
        level.MiniMap?.SetActive(false);
        level.PlayerContacts?.completeParticles?.SetActive(true);
        if (level.carController.IsLive()) level.carController!.RecoverFromFlip();
        level.Invoke(level.lerpFinalCamera, CameraDelay);
    }

    public void FlyToFinalView()
    {
        var level = _level;
        level.BgMusic?.Stop();
        level.LevelCompleteClip?.Play();
        level.OffVeheicleEngineVolume();
        var contacts = level.PlayerContacts;
        var cam = level.myMainCam;
        if (cam is null || contacts is null)
        {
            level.finalComplete();
            return;
        }
        cam.SetParent(level.ActivePlayerCar!.Transform, true);
        level.myFinalPos = contacts.finalCamPosition?.Transform;
        level.myFinalRotation = level.myFinalPos?.Rotation ?? cam.Rotation;
        var target = level.myFinalPos?.Position ?? cam.Position;
        bool moved = false, turned = false;
        void Done()
        {
            if (moved && turned) level.onMoveComplete();
        }
        Tween.Move(cam, target, 1f).OnComplete(() => { moved = true; Done(); });
        Tween.Rotate(cam, MathUtil.ToEuler(level.myFinalRotation), 1f).OnComplete(() => { turned = true; Done(); });
        contacts.finalParticles?.SetActive(true);
    }

    /// <summary>The camera sways on the truck's pivot under the complete banner, then the win is reported.</summary>
    public void SwayOnPivot()
    {
        var level = _level;
        var pivot = level.PlayerContacts?.PivotCamPosition;
        if (level.myMainCam is not null && pivot is not null) level.myMainCam.SetParent(pivot, true);
        LevelScreens.Live?.LevelCompleteImage?.SetActive(true);
        if (pivot is null)
        {
            level.finalComplete();
            return;
        }
        Tween.RotateLocal(pivot, new Vector3(0f, -90f, 0f), 3f).SetEase(Ease.Linear).SetLoops(3, LoopType.Yoyo)
            .SetTarget(level).OnComplete(level.finalComplete);
    }

    public void Finish()
    {
        var level = _level;
        Time.TimeScale = 1f;
        if (DataManager.Instance.IsLive()) DataManager.Instance!.TotalWinnings = Saturating.Add(DataManager.Instance.TotalWinnings, 1);
        if (level.carController.IsLive()) level.carController!.CanControl = false;
        level.Complete();
        level.CancelInvoke();
    }
}
