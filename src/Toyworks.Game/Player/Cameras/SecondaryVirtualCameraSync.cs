using Toyworks.Engine.Cameras;
using Toyworks.Engine.Rendering;

namespace Toyworks.Game.Player.Cameras;

/// <summary>
/// Keeps the overlay camera (a second real camera drawing one more layer over the main view) showing the same
/// orthographic size as the main camera while the brain blends, so the overlay does not drift against the scene
/// during a zoom. Sits on the main camera beside its <see cref="CameraBrain"/>; add it after the brain.
/// <para>It copies only while a blend runs (and once at creation). Its per-frame step hangs on the brain's
/// <see cref="CameraBrain.onCameraUpdated"/> rather than on Update: the brain writes the camera at the very end of the
/// frame, and a copy taken any earlier would be a frame behind. The frame a blend ends is copied as well, from the
/// brain's end-of-blend event, so the overlay lands on the final size and not one frame short of it.</para>
/// </summary>
public sealed class SecondaryVirtualCameraSync : Component
{
    readonly List<FacingCameraCanvas> _canvasScratch = new(32);

    /// <summary>The overlay camera; a scene setting.</summary>
    public Camera? secondaryCamera;

    public CameraBrain? cameraBrain;
    public Camera? primaryCamera;

    protected override void Awake()
    {
        cameraBrain = GetComponent<CameraBrain>();
        primaryCamera = GetComponent<Camera>();
        if (cameraBrain != null)
        {
            // Remove first so that the listener is held once, whatever subscribed it before.
            cameraBrain.onCameraActivated.RemoveListener(OnCameraLive);
            cameraBrain.onCameraActivated.AddListener(OnCameraLive);
            cameraBrain.onCameraUpdated.RemoveListener(OnBrainUpdated);
            cameraBrain.onCameraUpdated.AddListener(OnBrainUpdated);
            cameraBrain.onBlendFinished.RemoveListener(OnBlendFinished);
            cameraBrain.onBlendFinished.AddListener(OnBlendFinished);
        }
        else world.log.Warning($"{this} found no CameraBrain on its object; the overlay camera will not follow blends.");
        SyncCamera();
        enabled = false;
    }

    protected override void OnDestroy()
    {
        if (cameraBrain == null || cameraBrain.isDestroyed) return;
        cameraBrain.onCameraActivated.RemoveListener(OnCameraLive);
        cameraBrain.onCameraUpdated.RemoveListener(OnBrainUpdated);
        cameraBrain.onBlendFinished.RemoveListener(OnBlendFinished);
    }

    /// <summary>The overlay camera takes the main camera's orthographic size.</summary>
    public void SyncCamera()
    {
        if (secondaryCamera == null || primaryCamera == null) return;
        secondaryCamera.orthographicSize = primaryCamera.orthographicSize;
    }

    /// <summary>A virtual camera went live: follow the blend that may come with it.</summary>
    public void OnCameraLive(VirtualCamera incoming, VirtualCamera? outgoing) => enabled = true;

    void OnBrainUpdated()
    {
        if (!isActiveAndEnabled) return;
        if (cameraBrain != null && cameraBrain.isBlending) SyncCamera();
        else enabled = false;
    }

    void OnBlendFinished(VirtualCamera? from, VirtualCamera to)
    {
        if (isActiveAndEnabled) SyncCamera();
    }

    /// <summary>Makes every camera-facing canvas of the loaded scenes copy its camera's present rotation (a tool
    /// operation for laying out a scene; the game does not call it).</summary>
    public void AlignAllWorldSpaceCanvas()
    {
        _canvasScratch.Clear();
        world.FindObjectsOfType(_canvasScratch, includeInactive: true);
        for (int i = 0; i < _canvasScratch.Count; i++) _canvasScratch[i].AlignRotation();
        _canvasScratch.Clear();
    }
}
