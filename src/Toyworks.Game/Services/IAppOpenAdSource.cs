using Toyworks.Game.Core;

namespace Toyworks.Game.Services;

/// <summary>
/// Where app-open advertisements come from. Each <see cref="Load"/> is answered once, on the main thread: true when an
/// advertisement is ready to show, false when none will come (after whatever retries the network makes).
/// </summary>
public interface IAppOpenAdSource
{
    void Load(Action<bool> onResponse);

    /// <summary>Shows the advertisement that the last load made ready.</summary>
    void Show();
}
