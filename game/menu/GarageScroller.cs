using Skyramp.Platform.Core;
using Skyramp.Platform.Input;
using Skyramp.Platform.Rendering;
using Skyramp.Platform.UI;

namespace Skyramp.Game.Menu;

/// <summary>
/// Turns the garage view by dragging: the held pointer swings the camera's rig round the bike and narrows
/// the view; a drag held past half a second fades the garage controls out of the way until release.
/// Released, the view keeps turning slowly.
/// </summary>
public sealed class GarageScroller : Behaviour
{
    public float x, y;
    public float cameraRotateSpeed = 10;
    public float timeSpent;
    public bool isUIFadeSet;
    public CanvasGroup? canvasGroup;
    public Camera? targetCamera;
    /// <summary>The rig turned round the bike: the parent of the view the camera follows.</summary>
    public Func<Transform?> CameraParent = () => null;
    /// <summary>Drags only count on the open garage, never on the menu behind it.</summary>
    public Func<bool> Active = () => true;

    protected override void Update()
    {
        if (targetCamera == null || !Active()) return;
        var dt = Time.DeltaTime;
        var pressedOrReleased = Input.GetMouseButtonDown(MouseButton.Left) || Input.GetMouseButtonUp(MouseButton.Left);
        if (pressedOrReleased)
        {
            Fade(1);
            isUIFadeSet = false;
            timeSpent = 0;
        }
        float target;
        if (Input.GetMouseButton(MouseButton.Left))
        {
            timeSpent += dt;
            // Pixels to the small per-frame steps a stick would give.
            var dx = Math.Clamp(Input.MouseDelta.X * 0.1f, -2, 2);
            var dy = Math.Clamp(-Input.MouseDelta.Y * 0.1f, -2, 2);
            x += (cameraRotateSpeed * dx - x) * Math.Clamp(dt * 2.4f, 0, 1);
            y += (cameraRotateSpeed * dy - y) * Math.Clamp(dt * 2.4f, 0, 1);
            targetCamera.FieldOfView = Math.Clamp(targetCamera.FieldOfView, 60, 70);
            target = 60;
        }
        else
        {
            x += (cameraRotateSpeed * 0.01f - x) * Math.Clamp(dt * 5, 0, 1);
            y += (cameraRotateSpeed * 0.01f - y) * Math.Clamp(dt * 5, 0, 1);
            target = 70;
        }
        targetCamera.FieldOfView += (target - targetCamera.FieldOfView) * Math.Clamp(dt, 0, 1);
        if (timeSpent > 0.5f && !isUIFadeSet)
        {
            isUIFadeSet = true;
            Fade(0);
        }
        var idle = !Input.GetMouseButton(MouseButton.Left);
        if (CameraParent() is { } rig && !(idle && CameraAnimationHandler.In(Engine) is { PlatformTurning: false }))
        {
            rig.LocalRotation = System.Numerics.Quaternion.Normalize(
                System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, x * MathUtil.Deg2Rad) * rig.LocalRotation);
        }
    }

    void Fade(float to)
    {
        if (canvasGroup == null) return;
        var group = canvasGroup;
        Tween.To(this, "fade", group.Alpha, to, 0.5f, a => group.Alpha = a);
    }
}
