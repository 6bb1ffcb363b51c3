namespace Toyworks.Engine.Cameras;

/// <summary>
/// What a virtual camera asks of the real camera: where it stands, where it looks and how much of the floor it shows
/// (<see cref="orthographicSize"/>, half the visible height in world units).
/// </summary>
public readonly struct CameraPose
{
    public readonly Vector3 position;
    public readonly Quaternion rotation;
    public readonly float orthographicSize;

    public CameraPose(Vector3 position, Quaternion rotation, float orthographicSize)
    {
        this.position = position;
        this.rotation = rotation;
        this.orthographicSize = orthographicSize;
    }

    /// <summary>
    /// The pose a fraction <paramref name="t"/> of the way from <paramref name="a"/> to <paramref name="b"/>.
    /// Position and size move in a straight line and the rotation turns along the shortest arc, so a blend between two
    /// views at the same angle keeps that angle all the way.
    /// </summary>
    public static CameraPose Lerp(in CameraPose a, in CameraPose b, float t)
    {
        t = MathX.Clamp01(t);
        return new CameraPose(
            Vector3.Lerp(a.position, b.position, t),
            Quaternion.Normalize(Quaternion.Slerp(a.rotation, b.rotation, t)),
            MathX.LerpUnclamped(a.orthographicSize, b.orthographicSize, t));
    }

    public override string ToString() => $"{position} size {orthographicSize}";
}
