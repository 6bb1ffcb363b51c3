using Toyworks.Engine.Rendering;
using Toyworks.Game.Characters.Models;
using Toyworks.Game.Characters.Staff;
using Toyworks.Game.Items;
using Toyworks.Game.Items.Models;

namespace Toyworks.Game.UI;

/// <summary>
/// The pictures of the upgrade rows, built from the game's own models so they match what the rows change: a running
/// shoe for walking speed, a stack of the first line's cartons for hand size, a full-time staff figure for hiring and
/// a stack of banknotes for the product price.
/// </summary>
public static class UpgradeIcons
{
    public const string Speed = "upgrade_speed";
    public const string HandSize = "upgrade_hand_size";
    public const string Hire = "upgrade_hire";
    public const string ProductPrice = "upgrade_product_price";

    static readonly IconView ShoeView = new(yawDegrees: 205f, pitchDegrees: 24f, zoom: 1.08f);
    static readonly IconView StackView = new(yawDegrees: 215f, pitchDegrees: 22f);
    static readonly IconView MoneyView = new(yawDegrees: 200f, pitchDegrees: 40f);

    public static void Register(IconRegistry icons)
    {
        ArgumentNullException.ThrowIfNull(icons);
        icons.Register(Speed, Shoe(), ShoeView);
        icons.Register(HandSize, Cartons(), StackView);
        icons.Register(Hire, CharacterFigure.BakeMesh(StaffPrefab.LookOf(StaffType.FullTime), "UpgradeIcon.Hire"), Progression.ShopIcons.View);
        icons.Register(ProductPrice, Bills(), MoneyView);
    }

    /// <summary>A red trainer with a white toe and laces, and three speed streaks trailing from its heel.</summary>
    static Mesh Shoe()
    {
        var red = Color.FromHex("#E8463A");
        var white = Color.FromHex("#F7F4EE");
        var sole = Color.FromHex("#33333D");
        var streak = Color.FromHex("#FFD23F");
        var b = new MeshBuilder();
        // The shoe points along -X so the icon's camera, from the front-left, sees its side and toe.
        b.AddBox(new Vector3(0f, 0.04f, 0f), new Vector3(0.9f, 0.08f, 0.34f), sole);
        b.AddBox(new Vector3(0.06f, 0.2f, 0f), new Vector3(0.72f, 0.24f, 0.32f), red);
        b.AddBox(new Vector3(0.22f, 0.42f, 0f), new Vector3(0.36f, 0.22f, 0.3f), red);
        b.AddBox(new Vector3(-0.37f, 0.15f, 0f), new Vector3(0.18f, 0.14f, 0.33f), white);
        for (int i = 0; i < 3; i++)
            b.AddBox(new Vector3(-0.18f + i * 0.11f, 0.335f, 0f), new Vector3(0.05f, 0.02f, 0.34f), white);
        b.AddBox(new Vector3(0.43f, 0.45f, 0f), new Vector3(0.06f, 0.2f, 0.2f), white);
        for (int i = 0; i < 3; i++)
            b.AddBox(new Vector3(0.72f + i * 0.05f, 0.14f + i * 0.14f, 0f), new Vector3(0.28f - i * 0.05f, 0.05f, 0.05f), streak);
        return b.Build("UpgradeIcon.Speed");
    }

    /// <summary>Three cartons of the first toy line, stacked a little askew, as a carried stack looks.</summary>
    static Mesh Cartons()
    {
        var carton = ItemModels.Full(ItemType.GrabboToyBox);
        float h = ItemModels.CartonSize.Y;
        var b = new MeshBuilder();
        b.Append(carton, Matrix4x4.CreateTranslation(0f, 0f, 0f), Color.white);
        b.Append(carton, Matrix4x4.CreateRotationY(0.18f) * Matrix4x4.CreateTranslation(0.03f, h, -0.02f), Color.white);
        b.Append(carton, Matrix4x4.CreateRotationY(-0.12f) * Matrix4x4.CreateTranslation(-0.02f, 2f * h, 0.02f), Color.white);
        return b.Build("UpgradeIcon.HandSize");
    }

    /// <summary>A stack of banknotes with a gold coin standing against it.</summary>
    static Mesh Bills()
    {
        var bill = ItemModels.Full(ItemType.Money);
        var b = new MeshBuilder();
        for (int i = 0; i < 4; i++)
            b.Append(bill, Matrix4x4.CreateRotationY(i % 2 == 0 ? 0.06f : -0.08f) * Matrix4x4.CreateTranslation(0f, i * 0.045f, 0f), Color.white);
        var coin = Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0.12f, 0.2f, -0.16f);
        b.AddCylinder(coin, 0.13f, 0.04f, 16, UIColors.Coin);
        b.AddCylinder(Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0.12f, 0.2f, -0.185f), 0.085f, 0.012f, 16, UIColors.CoinEdge);
        return b.Build("UpgradeIcon.ProductPrice");
    }
}
