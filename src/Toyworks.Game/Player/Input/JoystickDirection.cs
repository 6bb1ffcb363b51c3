namespace Toyworks.Game.Player.Input;

/// <summary>
/// Turns stick axes (screen +X right, +Y up) into a walking direction on the factory floor as the camera sees it, so
/// that pushing the stick up walks the character toward the top of the screen whatever way the view is turned.
/// </summary>
public static class JoystickDirection
{
    /// <summary>
    /// The floor direction (Y = 0) of axes (<paramref name="h"/>, <paramref name="v"/>) under a camera turned
    /// <paramref name="cameraYawDegrees"/> about the vertical: up is the camera's forward laid flat
    /// (sin yaw, 0, cos yaw), right its right (cos yaw, 0, −sin yaw). The length is the stick's deflection.
    /// </summary>
    public static Vector3 ToWorld(float h, float v, float cameraYawDegrees)
    {
        float r = cameraYawDegrees * MathX.Deg2Rad;
        float s = MathF.Sin(r), c = MathF.Cos(r);
        return new Vector3(h * c + v * s, 0f, v * c - h * s);
    }

    /// <summary>
    /// The yaw of a camera, in degrees, from where "up" on its screen points on the floor: its forward laid flat, or
    /// its up vector when it looks straight down and the forward has no flat part.
    /// </summary>
    public static float CameraYaw(Transform cameraTransform)
    {
        var f = cameraTransform.forward;
        var flat = new Vector3(f.X, 0f, f.Z);
        if (flat.LengthSquared() < 1e-8f)
        {
            var u = cameraTransform.up;
            flat = new Vector3(u.X, 0f, u.Z);
        }
        return MathX.YawOf(flat);
    }
}
