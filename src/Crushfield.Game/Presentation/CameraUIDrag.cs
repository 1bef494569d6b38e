using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Presentation;

/// <summary>The invisible surface that turns drags into the look-around camera, and its back button. Every pixel of a drag turns the view.</summary>
public class UIDrag : Behaviour, IDragHandler, IEndDragHandler, IImmediateDragHandler
{
    public OnDragCameraRotater? cameraRotator;
    public Camera? dragCamera;
    public float defaultCameraFOV = 60f;
    public bool isPressing;

    protected override void Start()
    {
        if (dragCamera is not null) defaultCameraFOV = dragCamera.FieldOfView;
    }

    public void OnDrag(PointerEventData eventData)
    {
        cameraRotator?.OnDrag(eventData);
        isPressing = true;
    }

    public void OnEndDrag(PointerEventData eventData) => isPressing = false;

    public void OnBackButton()
    {
        if (dragCamera is not null) dragCamera.FieldOfView = defaultCameraFOV;
        if (cameraRotator is null) return;
        cameraRotator.useCameraRotation = false;
        cameraRotator.ToggleCameras(0);
    }
}
