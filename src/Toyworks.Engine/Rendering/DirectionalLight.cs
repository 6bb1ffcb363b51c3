namespace Toyworks.Engine.Rendering;

/// <summary>
/// The sun of the flat shader: light arrives along the object's forward axis. Faces turned toward it get
/// <see cref="color"/> × <see cref="intensity"/> on top of <see cref="ambientColor"/>; faces turned away get the ambient
/// alone, which keeps the shadow side of a box readable instead of black. The first enabled light of the world is used.
/// </summary>
public sealed class DirectionalLight : Component
{
    public Color color = Color.white;
    public float intensity = 0.6f;
    public Color ambientColor = new(0.5f, 0.5f, 0.55f);

    /// <summary>Where the light travels, in world space (unit length).</summary>
    public Vector3 direction => Vector3.Normalize(transform.forward);

    protected internal override void OnEnable() => world.renderRegistry.Add(this);

    protected internal override void OnDisable() => world.renderRegistry.Remove(this);

    /// <summary>The light a world without one is drawn with: from the upper left and behind the game's camera.</summary>
    public static readonly Vector3 defaultDirection = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.55f));
    public static readonly Color defaultColor = new(0.6f, 0.6f, 0.58f);
    public static readonly Color defaultAmbient = new(0.5f, 0.5f, 0.55f);
}
