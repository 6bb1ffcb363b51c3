using System.Globalization;
using Toyworks.Engine.Rendering;
using Toyworks.Engine.UI;
using Toyworks.Game.Items;

namespace Toyworks.Game.Player;

/// <summary>
/// The count over the player's stack, "3/4": how many goods (or, with empty hands, how many foods) are carried out
/// of how many fit. It floats just above the top item, facing the camera, and is hidden while nothing is carried;
/// a full stack shows in the warning colour. The text is rebuilt only when the count or the room changes.
/// </summary>
public sealed class CarryCountLabel : Component
{
    /// <summary>Height of the label's foot over the top item's slot.</summary>
    public const float AboveTop = 0.42f;

    /// <summary>Never lower than this over the player's feet, so a short stack's count clears the head.</summary>
    public const float MinHeight = 2.05f;

    public static readonly Color NormalColor = Color.white;
    public static readonly Color FullColor = Color.FromHex("#FFD23F");

    public DynamicItemContainer hands = null!;
    public DynamicItemContainer? tray;

    /// <summary>The player's root: the label's height is measured from its feet.</summary>
    public Transform owner = null!;

    public Text label = null!;

    /// <summary>What the label stands on: hidden while nothing is carried.</summary>
    public SceneObject tag = null!;

    int _shownCount = -1;
    int _shownCapacity = -1;

    public string text => label.text;

    public bool isShown => tag.activeSelf;

    protected override void LateUpdate() => Refresh();

    public void Refresh()
    {
        var stack = hands.items.Count > 0 || tray == null || tray.items.Count == 0 ? hands : tray;
        int count = stack.items.Count;
        if (count == 0)
        {
            if (tag.activeSelf) tag.SetActive(false);
            _shownCount = -1;
            return;
        }
        if (!tag.activeSelf) tag.SetActive(true);
        int capacity = stack.Capacity;
        if (count != _shownCount || capacity != _shownCapacity)
        {
            _shownCount = count;
            _shownCapacity = capacity;
            label.text = Text(count, capacity);
            label.color = count >= capacity ? FullColor : NormalColor;
        }
        var top = stack.items[count - 1].transform.position;
        var feet = owner.position;
        transform.position = new Vector3(top.X, MathF.Max(top.Y + AboveTop, feet.Y + MinHeight), top.Z);
    }

    // Each "count/room" text is made once and kept: a carried stack goes up and down all game long, and a new
    // string per change would be garbage in the frame. The first time a room is shown, the texts of every count up
    // to it are made together, so that a count reached only much later (a stack taller than ever) costs nothing then.
    readonly Dictionary<int, string> _texts = new(128);

    const int MaxPreparedRoom = 256;

    string Text(int count, int capacity)
    {
        int key = count * 4096 + capacity;
        if (_texts.TryGetValue(key, out var text)) return text;
        int last = Math.Max(count, Math.Min(capacity, MaxPreparedRoom));
        for (int n = 1; n <= last; n++)
        {
            int k = n * 4096 + capacity;
            if (!_texts.ContainsKey(k)) _texts[k] = MakeText(n, capacity);
        }
        return _texts[key];
    }

    static string MakeText(int count, int capacity) =>
        count.ToString(CultureInfo.InvariantCulture) + "/" + capacity.ToString(CultureInfo.InvariantCulture);

    /// <summary>Builds the label under <paramref name="owner"/> for its hands and tray.</summary>
    public static CarryCountLabel Create(Transform owner, DynamicItemContainer hands, DynamicItemContainer? tray)
    {
        // The component sits on a holder that stays active, so it keeps watching while the tag under it hides.
        var holder = owner.sceneObject.CreateChild("CarryCount", new Vector3(0f, MinHeight, 0f));
        var canvas = UIBuilder.CreateWorldCanvas(holder.transform, "Tag", Vector3.Zero, new Vector2(150f, 70f));
        canvas.worldUnitsPerCanvasUnit = 0.016f;
        canvas.GetComponent<RectTransform>()!.pivot = new Vector2(0.5f, 0f);
        canvas.sceneObject.AddComponent(new Image { color = new Color(0.12f, 0.1f, 0.16f, 0.72f), cornerRadius = 30f, raycastTarget = false });
        var text = UIBuilder.CreateText(canvas.transform, "Count", "", 52f, NormalColor, UIBuilder.Center, Vector2.Zero, new Vector2(150f, 70f));
        text.outline = true;
        text.outlineColor = new Color(0f, 0f, 0f, 0.6f);
        canvas.sceneObject.SetActive(false);
        return holder.AddComponent(new CarryCountLabel { hands = hands, tray = tray, owner = owner, label = text, tag = canvas.sceneObject });
    }
}
