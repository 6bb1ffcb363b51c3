namespace Toyworks.Engine.Rendering;

/// <summary>
/// Draws a <see cref="Mesh"/> at its object's transform. It is in the world's <see cref="RenderRegistry"/> exactly
/// while it is enabled on an active object, so the backend walks one flat list instead of the scenes; renderers that
/// share a mesh are drawn as one instanced batch, which is why items and tiles should share their meshes.
/// </summary>
public sealed class MeshRenderer : Component
{
    public Mesh? mesh;

    /// <summary>Multiplies the mesh's vertex colours; a white tint leaves them as built.</summary>
    public Color color = Color.white;

    /// <summary>Hides the mesh without disabling the component (cheaper than leaving and rejoining the registry).</summary>
    public bool visible = true;

    internal int registryIndex = -1;

    protected internal override void OnEnable() => world.renderRegistry.Add(this);

    protected internal override void OnDisable() => world.renderRegistry.Remove(this);
}
