using Toyworks.Engine.Rendering;

namespace Toyworks.Game.Sites.Models;

/// <summary>Small helpers shared by the site models: one renderer per part, and the colours every site kind uses.</summary>
static class SiteMeshes
{
    public static readonly Color Steel = Color.FromHex("#8E99A6");
    public static readonly Color SteelDark = Color.FromHex("#4A525C");
    public static readonly Color Belt = Color.FromHex("#2E3238");
    public static readonly Color Cream = Color.FromHex("#F4EEDC");
    public static readonly Color Wood = Color.FromHex("#9B6B43");
    public static readonly Color Soil = Color.FromHex("#6B4A2E");
    public static readonly Color Leaf = Color.FromHex("#3FA34D");
    public static readonly Color Glass = Color.FromHex("#9FE3F7");
    public static readonly Color Gold = Color.FromHex("#F2C94C");

    /// <summary>A child object drawing <paramref name="mesh"/>.</summary>
    public static SceneObject Part(Transform parent, string name, Mesh mesh, Vector3 localPosition = default)
    {
        var obj = parent.sceneObject.CreateChild(name, localPosition);
        obj.AddComponent(new MeshRenderer { mesh = mesh });
        return obj;
    }

    /// <summary>An empty marker node (a place a character or an item goes to).</summary>
    public static Transform Node(Transform parent, string name, Vector3 localPosition, float yawDegrees = 0f)
    {
        var obj = parent.sceneObject.CreateChild(name, localPosition);
        obj.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        return obj.transform;
    }

    public static Matrix4x4 Turned(float xDeg, float zDeg, float x, float y, float z) =>
        Matrix4x4.CreateRotationX(xDeg * MathF.PI / 180f) * Matrix4x4.CreateRotationZ(zDeg * MathF.PI / 180f) *
        Matrix4x4.CreateTranslation(x, y, z);
}
