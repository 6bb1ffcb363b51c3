using Toyworks.Engine.Input;
using Toyworks.Engine.Pools;
using Toyworks.Engine.Rendering;
using Toyworks.Engine.UI;
using Toyworks.Game.UI;

namespace Toyworks.Game.Tests.Panels;

/// <summary>A popup for the panel-manager tests: it answers the id it was made with and records its steps in the rig's log.</summary>
public sealed class TestPopup : UIPanel
{
    public UiPanelType id;
    public List<string>? log;
    public QVButton okButton = null!;
    public QVButton cancelButton = null!;
    public int initCount;

    public override UiPanelType GetId() => id;

    public override void OnAppear()
    {
        if (isInited) return;
        base.OnAppear();
        initCount++;
    }

    public override void Close()
    {
        log?.Add("close " + id);
        base.Close();
    }
}

/// <summary>
/// A loaded game with test popups registered under three of the shipped panel names, each a centred box with two
/// buttons; <paramref name="anim"/> gives each popup its animator.
/// </summary>
public sealed class PanelRig : IDisposable
{
    public readonly GameWorld game = GameWorld.StartLoaded();
    public readonly List<string> log = new();

    public static readonly UiPanelType[] Popups = { UiPanelType.PopupSetting, UiPanelType.PopupRate, UiPanelType.PopupShop };

    public PanelRig(Action<PanelAnim>? anim = null)
    {
        // A new save's first lesson closes every popup as its camera moves; these tests are about the panels alone.
        game.RemoveService<Toyworks.Game.Progression.TutorialManager>();
        foreach (var id in Popups)
        {
            var captured = id;
            Gui.RegisterTemplate(new PanelTemplate(id, new Prefab(id.ToString(), obj =>
            {
                var popup = UIPanel.CreateRoot<TestPopup>(obj);
                popup.id = captured;
                popup.log = log;
                var box = UIBuilder.CreateImage(obj.transform, "Box", Color.white, UIBuilder.Center, Vector2.Zero, new Vector2(800f, 500f), 30f);
                popup.okButton = Button(box.transform, "Ok", new Vector2(-200f, -150f));
                popup.cancelButton = Button(box.transform, "Cancel", new Vector2(200f, -150f));
                if (anim == null) return;
                var group = obj.AddComponent<CanvasGroup>();
                var a = new PanelAnim { popup = box.GetComponent<RectTransform>(), rootGraphic = group };
                anim(a);
                obj.AddComponent(a);
                popup.panelAnimator = a;
            })));
        }
    }

    static QVButton Button(Transform parent, string name, Vector2 at)
    {
        var image = UIBuilder.CreateImage(parent, name, Color.white, UIBuilder.Center, at, new Vector2(240f, 100f));
        return image.sceneObject.AddComponent<QVButton>();
    }

    public GUIManager Gui => GUIManager.Instance!;

    public TestPopup Open(UiPanelType id)
    {
        var popup = (TestPopup)Gui.NewPanel(id)!;
        popup.OnAppear();
        return popup;
    }

    public void RunFor(double seconds) => game.RunFor(seconds);

    public void Tick() => game.world.Tick(GameWorld.Step);

    public InputState Input => game.world.input;

    public void Press(Key key)
    {
        Input.SetKey(key, true);
        Tick();
        Input.SetKey(key, false);
        Tick();
    }

    public void Dispose() => game.Dispose();
}
