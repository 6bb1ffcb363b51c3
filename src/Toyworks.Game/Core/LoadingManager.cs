using System.Collections;
using Toyworks.Engine.Routines;
using Toyworks.Game.Services;
using Toyworks.Game.UI;

namespace Toyworks.Game.Core;

/// <summary>
/// Loads a factory behind the loading screen, records it as the current one, gives the first app-open advertisement
/// up to six seconds to appear (no longer than it takes the ad manager to know whether one will), then announces the
/// end of loading and runs the action registered for that factory. The bar follows the scene's preparation up to 0.9
/// and fills when the scene is in.
/// </summary>
public sealed class LoadingManager : Singleton<LoadingManager>
{
    readonly Dictionary<SceneIndex, Action> _sceneLoadedSpecialAction = new();

    public SceneIndex CurrentSceneIndex { get; private set; } = SceneIndex.None;

    /// <summary>The longest the start-up load waits for the app-open advertisement, in seconds.</summary>
    public const float AppOpenAdWaitSeconds = 6f;

    /// <summary>True while a load routine runs.</summary>
    public bool isLoading { get; private set; }

    public void LoadScene(SceneIndex type, Action? action = null, bool overrideNullAction = false)
    {
        if (action != null || overrideNullAction)
        {
            if (action == null) _sceneLoadedSpecialAction.Remove(type);
            else _sceneLoadedSpecialAction[type] = action;
        }
        EventGlobalManager.Instance?.OnStartLoadScene.Dispatch();
        StartRoutine(Load(type));
    }

    public void SetSceneAction(SceneIndex scene, Action action) => _sceneLoadedSpecialAction[scene] = action;

    IEnumerator Load(SceneIndex index)
    {
        isLoading = true;
        CurrentSceneIndex = index;
        var gm = GameManager.Existing;
        if (index >= 0 && gm?.data != null) gm.data.gameplay.currentFactory = index;
        // One frame, so that the loading screen is drawn before the scene's preparation starts.
        yield return null;

        var operation = world.scenes.LoadSceneAsync((int)index);
        operation.allowSceneActivation = false;
        float waitingForAoa = 0f;
        var loadingUi = GUIManager.Existing?.loadingUi;
        while (!operation.isDone || (!AppOpenAdManager.showedFirstOpenAd && GameManager.EnableAds))
        {
            if (operation.error != null)
            {
                // The scene's data could not be read; the message is already in the log. Staying on the loading
                // screen is better than showing half a factory.
                isLoading = false;
                yield break;
            }
            loadingUi?.Progress(operation.progress);
            if (AppOpenAdManager.showedFirstOpenAd || !GameManager.EnableAds) waitingForAoa = 999f;
            else waitingForAoa += Time.deltaTime;
            if (operation.progress >= 0.9f && waitingForAoa > AppOpenAdWaitSeconds)
            {
                operation.allowSceneActivation = true;
                if (operation.isDone) break;
            }
            yield return null;
        }

        // The full bar is shown for one frame; no fixed wait and no forced collection: the load leaves little
        // garbage, and a collection here would only delay the first frame of play.
        loadingUi?.Progress(1f);
        yield return null;
        isLoading = false;
        EventGlobalManager.Instance?.OnFinishLoadScene.Dispatch();
        if (_sceneLoadedSpecialAction.TryGetValue(index, out var after)) after();
    }
}
