using Toyworks.Engine.Physics;
using Toyworks.Game.Characters;
using Toyworks.Game.Characters.Models;
using Toyworks.Game.Items;
using Toyworks.Game.Player.Cameras;
using Toyworks.Game.Characters.Navigation;

namespace Toyworks.Game.Player;

/// <summary>Makes the steered character of a factory: mover, trigger body, figure, hands and tray.</summary>
public static class PlayerBuilder
{
    public const string PlayerTag = "Player";

    /// <summary>Places for the carried stack; more than any hand size, so the stack never runs out of slots.</summary>
    public const int HandSlots = 40;
    public const int TraySlots = 6;

    /// <summary>Height step of the carried stack, a little over the tallest item.</summary>
    public const float StackStep = 0.3f;

    /// <param name="viewYawDegrees">
    /// The camera's turn about the vertical. The player's root is turned the same way, so that pushing the stick up
    /// walks away from the camera: the player reads the stick in its own axes.
    /// </param>
    public static Player Create(Scene scene, Vector3 spawn, float viewYawDegrees)
    {
        var obj = scene.CreateObject("Player");
        obj.tag = PlayerTag;
        obj.transform.position = spawn;
        obj.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, viewYawDegrees * MathX.Deg2Rad);
        obj.AddComponent(new CharacterMover { radius = 0.4f, height = 1.8f });
        obj.AddComponent(new CapsuleCollider { isTrigger = true, radius = 0.4f, height = 1.8f, center = new Vector3(0f, 0.9f, 0f) });
        obj.AddComponent<DoorDetector>();
        // The ears go with the player; the root turns with the camera's yaw, so the screen's right is the right speaker.
        obj.AddComponent<Engine.Audio.AudioListener>();
        obj.AddComponent<Services.SingletonAudioListener>();

        var figure = CharacterFigure.Build(obj.transform, FigureLook.Player);
        var model = figure.transform;
        var hands = Container(model, "Hands", new Vector3(0f, 0.95f, 0.5f), HandSlots,
            ItemType.GrabboToy | ItemType.GrabboToyBox | ItemType.LankaToy | ItemType.LankaToyBox | ItemType.HopselToy | ItemType.HopselToyBox);
        var tray = Container(model, "Tray", new Vector3(0f, 0.95f, 0.55f), TraySlots, ItemType.Carrot | ItemType.Coffee);

        var player = obj.AddComponent(new Player
        {
            patins = Skates(figure),
            productivityBuffFx = BoostAura.Create(obj),
            modelTrans = model,
            animator = figure.animator,
            itemContainer = hands,
            foodContainer = tray,
            collectMoneyTrans = obj.CreateChild("CollectMoney", new Vector3(0f, 1.4f, 0f)).transform,
            indicator = obj.CreateChild("Indicator").AddComponent<Indicator>(),
        });
        // Dressed in the worn skin from its first frame; the figure above is built in the player's own look.
        obj.AddComponent(new SkinManager { figure = figure });
        CarryCountLabel.Create(obj.transform, hands, tray);
        VirtualCameraManager.Instance?.SetPlayerTarget(obj.transform);
        return player;
    }

    /// <summary>A skate on each leg, around the shoe, so it swings with the leg; hidden until the skates boost.</summary>
    static SceneObject[] Skates(CharacterFigure figure)
    {
        var skates = new SceneObject[2];
        string[] legs = { CharacterFigure.LegLeft, CharacterFigure.LegRight };
        for (int i = 0; i < legs.Length; i++)
        {
            var leg = figure.animator.FindPart(legs[i]) ?? throw new InvalidOperationException($"The figure has no {legs[i]}.");
            var skate = leg.sceneObject.CreateChild("Skate");
            skate.AddComponent(new Engine.Rendering.MeshRenderer { mesh = SkatesModel.skate });
            skate.SetActive(false);
            skates[i] = skate;
        }
        return skates;
    }

    static DynamicItemContainer Container(Transform parent, string name, Vector3 place, int slots, ItemType accepts)
    {
        var obj = parent.sceneObject.CreateChild(name, place);
        var slotList = new List<Transform>(slots);
        for (int i = 0; i < slots; i++) slotList.Add(obj.CreateChild("Slot", new Vector3(0f, StackStep * i, 0f)).transform);
        return obj.AddComponent(new DynamicItemContainer { itemSlots = slotList, itemType = accepts });
    }
}
