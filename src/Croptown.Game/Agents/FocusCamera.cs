/*
 * Holds a virtual camera on a spot for a limited time: SetCameraFocus starts a routine that waits
 * for gainExp, shows the target, then switches the camera off.
 */
using System.Collections;
using Croptown.Engine;
using Croptown.Game.Core;

namespace Croptown.Game.Agents;

/// <summary>Shows a point of interest for a few seconds through the focus virtual camera.</summary>
public class FocusCamera : Behaviour, ICameraFocus
{
    public static FocusCamera instance = null!;

    public VirtualCamera? virtualCamera;
    public float temporaryFocusDuration = 3f;
    public Routine? focusCoroutine;

    protected override void OnFirstFrame()
    {
        instance = this;
        Views.cameraFocus = this;
    }

    protected override void OnDestroyed() => Views.Leave(ref Views.cameraFocus, this);

    public void SetCameraFocus(GameObject targetObject)
    {
        if (virtualCamera is null) return;
        virtualCamera.GameObject.SetActive(true);
        // Without this stop, the earlier routine's ending would switch the camera off partway
        // through the new focus.
        if (focusCoroutine is not null) StopRoutine(focusCoroutine);
        focusCoroutine = StartRoutine(Focus(targetObject));
    }

    private IEnumerator Focus(GameObject target)
    {
        var camera = virtualCamera!.GameObject;
        // Checked once a frame; the camera stays off meanwhile, undoing the activation in
        // SetCameraFocus.
        while (!GameManager.instance.gainExp)
        {
            camera.SetActive(false);
            yield return null;
        }
        camera.SetActive(true);
        // The marker takes the target's pose once, so later movement of the target does not carry
        // the view along.
        var marker = World.CreateObject("Focus point");
        marker.Transform.SetPositionAndRotation(target.Transform.Position, target.Transform.Rotation);
        virtualCamera.Follow = marker.Transform;
        yield return Wait.Seconds(temporaryFocusDuration);
        focusCoroutine = null;
        camera.SetActive(false);
    }
}
