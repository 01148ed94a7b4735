using Engine.Core;
using Engine.Rendering;

namespace Engine.CameraRig;

public enum BrainUpdateMode
{
    /// <summary>The brain copies the virtual camera after every other late update.</summary>
    LateUpdate,
    /// <summary>The brain copies only when <see cref="CameraBrain.ManualUpdate"/> is called.</summary>
    Manual,
}

/// <summary>
/// Sits on a real camera and places it where the active <see cref="VirtualCamera"/> is: position, rotation and
/// orthographic size (the real camera becomes orthographic). It runs after the other late updates so that a rig moved
/// in a late update is seen in the same frame.
/// </summary>
[ExecutionOrder(10_000)]
public sealed class CameraBrain : Behaviour
{
    public BrainUpdateMode UpdateMode = BrainUpdateMode.LateUpdate;

    /// <summary>The camera the brain drives: the one on its own entity.</summary>
    public Camera? OutputCamera => GetComponent<Camera>();

    /// <summary>Copies the active virtual camera into the real camera now.</summary>
    public void ManualUpdate()
    {
        var cam = OutputCamera;
        var v = VirtualCamera.Active;
        if (cam is null || v is null) return;
        cam.Transform.SetPositionAndRotation(v.Transform.Position, v.Transform.Rotation);
        cam.Orthographic = true;
        cam.OrthographicSize = v.OrthographicSize;
    }

    protected override void LateUpdate()
    {
        if (UpdateMode == BrainUpdateMode.LateUpdate) ManualUpdate();
    }
}
