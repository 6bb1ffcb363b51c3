namespace Toyworks.Engine.Rendering;

/// <summary>
/// A picture a camera draws into instead of the screen (a turntable preview in a shop), shown on the interface by a
/// <see cref="UI.RawImage"/>. It is only a description until <see cref="Create"/>: then the world's
/// <see cref="RenderRegistry"/> lists it and the backend gives it GPU storage the next time it draws; after
/// <see cref="Release"/> the backend frees that storage and a camera pointing at it draws nothing. A run without a
/// window keeps the bookkeeping and draws nothing, so the interface around a preview behaves the same headless.
/// </summary>
public sealed class RenderTexture
{
    /// <summary>Largest side the backend is asked for; a preview never needs more, and a typo must not ask the GPU for gigabytes.</summary>
    public const int MaxSide = 4096;

    RenderRegistry? _registry;

    public RenderTexture(int width, int height, string name = "RenderTexture")
    {
        if (width < 1 || width > MaxSide) throw new ArgumentOutOfRangeException(nameof(width), width, $"A render texture is 1 to {MaxSide} pixels wide.");
        if (height < 1 || height > MaxSide) throw new ArgumentOutOfRangeException(nameof(height), height, $"A render texture is 1 to {MaxSide} pixels high.");
        this.width = width;
        this.height = height;
        this.name = name;
    }

    public readonly int width;
    public readonly int height;
    public readonly string name;

    /// <summary>True between <see cref="Create"/> and <see cref="Release"/>.</summary>
    public bool isCreated => _registry != null;

    /// <summary>Makes the texture live in <paramref name="world"/>; creating it again does nothing.</summary>
    public void Create(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (_registry != null)
        {
            if (!ReferenceEquals(_registry.world, world))
                throw new InvalidOperationException($"The render texture '{name}' is live in another world; release it there first.");
            return;
        }
        _registry = world.renderRegistry;
        _registry.Add(this);
    }

    /// <summary>Lets the backend free the texture's storage; releasing it again does nothing.</summary>
    public void Release()
    {
        if (_registry == null) return;
        _registry.Remove(this);
        _registry = null;
    }

    public override string ToString() => $"{name} ({width}×{height})";
}
