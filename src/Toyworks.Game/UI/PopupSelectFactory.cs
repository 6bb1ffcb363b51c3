using Toyworks.Engine.Pools;
using Toyworks.Engine.UI;
using Toyworks.Game.Core;
using Toyworks.Game.Sites;

namespace Toyworks.Game.UI;

/// <summary>
/// The factory list: one row per factory (<see cref="FactoryNavigator"/>), made at the first opening and brought up
/// to date on every opening after (so opening the list again makes no garbage), to unlock a
/// factory, travel to it and collect what it earned while the player was elsewhere. Closing it tells the play
/// screen to look at the factory prices again.
/// </summary>
public sealed class PopupSelectFactory : UIPanel, IWorldService
{
    /// <summary>The running world's open PopupSelectFactory (from its show step to its hide step), or none.</summary>
    public static PopupSelectFactory? Instance =>
        World.Current?.services.Get<PopupSelectFactory>() is { isShowing: true } p ? p : null;

    public static readonly PanelTemplate Template = new(UiPanelType.PopupSelectFactory, new Prefab("PopupSelectFactory", Build));

    public const float RowHeight = 172f;
    const float RowGap = 12f;
    static readonly Vector2 BoxSize = new(1260f, 700f);

    public Transform content = null!;
    public Prefab rowTemplate = null!;

    /// <summary>The rows, in factory order.</summary>
    public readonly List<FactoryNavigator> rows = new();

    public override UiPanelType GetId() => UiPanelType.PopupSelectFactory;

    static void Build(SceneObject obj)
    {
        var panel = CreateRoot<PopupSelectFactory>(obj);
        var box = CreatePopupFrame(panel, BoxSize, GameUI.PopupBox).transform;
        GameUI.CreateTitle(box, Loc.T("factory.title"), BoxSize.X).Localized("factory.title");
        GameUI.CreateCloseButton(box, panel);
        panel.content = UIBuilder.CreateStretched(box, "Content", 30f, 20f, 30f, 124f).transform;
        panel.rowTemplate = FactoryNavigator.RowPrefab(BoxSize.X - 60f);
    }

    public static void Show()
    {
        var gui = GUIManager.Instance;
        if (gui?.NewPanel(UiPanelType.PopupSelectFactory) is not PopupSelectFactory popup) return;
        popup.OnAppear();
    }

    public override void OnAppear()
    {
        if (isInited) return;
        base.OnAppear();
        Init();
    }

    public override void OnDisappear()
    {
        base.OnDisappear();
        EventGlobalManager.Existing?.OnCloseFactorySelect.Dispatch();
    }

    static readonly SceneIndex[] s_factories = Factories();

    static SceneIndex[] Factories()
    {
        var list = new List<SceneIndex>();
        foreach (var index in Enum.GetValues<SceneIndex>())
            if (index > SceneIndex.Splash) list.Add(index);
        return list.ToArray();
    }

    public void Init()
    {
        SiteManager.Instance?.UpdateUnlockProgress();
        GameController.Instance?.UpdateIncomeFormula();
        var factories = s_factories;
        if (!RowsIntact(factories.Length))
        {
            // Destroyed at once rather than at the end of the frame: the new rows take their places in this frame.
            for (int i = content.childCount - 1; i >= 0; i--) world.DestroyImmediate(content.GetChild(i).sceneObject);
            rows.Clear();
            for (int n = 0; n < factories.Length; n++)
            {
                var obj = rowTemplate.Instantiate(content.sceneObject.scene, content.position, Quaternion.Identity, content);
                var rt = obj.GetComponent<RectTransform>()!;
                rt.anchoredPosition = new Vector2(0f, -n * (RowHeight + RowGap));
                rows.Add(obj.GetComponent<FactoryNavigator>()!);
            }
        }
        for (int n = 0; n < factories.Length; n++) rows[n].Init(factories[n]);
    }

    bool RowsIntact(int count)
    {
        if (rows.Count != count || content.childCount != count) return false;
        for (int i = 0; i < rows.Count; i++)
            if (rows[i].isDestroyed) return false;
        return true;
    }
}
