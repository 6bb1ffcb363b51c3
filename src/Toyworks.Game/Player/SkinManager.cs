using Toyworks.Game.Characters.Models;
using Toyworks.Game.Core;
using Toyworks.Game.Progression;

namespace Toyworks.Game.Player;

/// <summary>One outfit the player can wear: the skin and the look of the player's figure in it.</summary>
public readonly record struct SkinData(Skin skin, FigureLook model);

/// <summary>
/// Dresses the player's figure in the worn skin. Each outfit is a look of the one figure (the figure's parts are
/// shared and tinted), so changing skin builds nothing. The shop previews a skin on the player with
/// <see cref="SetSkin"/>; closing the shop puts the worn one back.
/// </summary>
public sealed class SkinManager : QVBehaviour
{
    public CharacterFigure figure = null!;
    public readonly List<SkinData> skins = new(12);

    Skin _shown;
    readonly Action _updateData;
    bool _subscribed;

    public SkinManager() => _updateData = UpdateData;

    /// <summary>The skin the figure wears now (worn, or previewed in the shop).</summary>
    public Skin shownSkin => _shown;

    /// <summary>The player's skin manager in the running world, or null (no factory loaded).</summary>
    public static SkinManager? Instance => Player.Instance?.GetComponent<SkinManager>();

    protected override void Awake()
    {
        if (skins.Count > 0) return;
        var looks = ShopModels.Of(world);
        foreach (var skin in Enum.GetValues<Skin>()) skins.Add(new SkinData(skin, looks.skinLook(skin)));
    }

    protected override void Start()
    {
        UpdateData();
        var evm = EventGlobalManager.Existing;
        if (evm == null) return;
        evm.OnCloseShop.AddListener(_updateData);
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        var evm = EventGlobalManager.Existing;
        if (_subscribed && evm != null) evm.OnCloseShop.RemoveListener(_updateData);
    }

    /// <summary>Dresses the figure in the saved skin.</summary>
    public void UpdateData() => SetSkin(Gm.data.user.currentSkin);

    /// <summary>Dresses the figure in <paramref name="skinID"/>; a skin without an outfit leaves the figure as it is.</summary>
    public void SetSkin(Skin skinID)
    {
        for (int i = 0; i < skins.Count; i++)
        {
            if (skins[i].skin != skinID) continue;
            _shown = skinID;
            if (figure != null) figure.SetLook(skins[i].model);
            return;
        }
    }
}
