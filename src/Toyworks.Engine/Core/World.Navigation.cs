using Toyworks.Engine.Navigation;

namespace Toyworks.Engine.Core;

public sealed partial class World
{
    NavigationSystem? _navigation;

    /// <summary>The baked walkable area and the agents walking on it; made on first use, like <see cref="physics"/>.</summary>
    public NavigationSystem navigation => _navigation ??= new NavigationSystem(this);

    /// <summary>The navigation if anything has used it; changes that happen before that have nothing to update.</summary>
    internal NavigationSystem? navigationIfMade => _navigation;
}
