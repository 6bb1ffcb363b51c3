using Toyworks.Game.Core;

namespace Toyworks.Game.UI;

/// <summary>
/// Owns the interface that outlives the factories: the loading screen, shown while a scene loads, and the play screen.
/// </summary>
public sealed class GUIManager : Singleton<GUIManager>
{
    public UILoading? loadingUi;
    public PlayScreen? playScreen;
    bool _inited;

    protected override void Awake()
    {
        base.Awake();
        loadingUi = UILoading.Create(transform, world);
        playScreen = PlayScreen.Create(transform, world);
    }

    /// <summary>Hooks the loading screen to the scene-load events.</summary>
    public void Init()
    {
        if (_inited) return;
        _inited = true;
        var evm = EventGlobalManager.Instance;
        if (evm == null) return;
        evm.OnStartLoadScene.AddListener(ShowLoading);
        evm.OnFinishLoadScene.AddListener(HideLoading);
    }

    protected override void OnDestroy()
    {
        var evm = EventGlobalManager.Existing;
        if (evm == null) return;
        evm.OnStartLoadScene.RemoveListener(ShowLoading);
        evm.OnFinishLoadScene.RemoveListener(HideLoading);
    }

    void ShowLoading()
    {
        playScreen?.Show(false);
        loadingUi?.Show(true);
    }

    void HideLoading() => loadingUi?.Show(false);

    public void ShowPlayScreen() => playScreen?.Show(true);
}
