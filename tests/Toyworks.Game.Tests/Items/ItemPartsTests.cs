/*
 * Checks the parts an item is built from: prefabs and their pools, full and simplified models, toy
 * colours, the carton with its flaps, the height tint and the food tray. Most tests spawn through
 * an ItemTestWorld and advance its time by hand, so an animation progresses only between the
 * asserts. The configuration test also loads the real config directory, which makes it fail when a
 * template there names a missing or wrong prefab.
 */
using Toyworks.Engine.Rendering;
using Toyworks.Game.Core.Config;
using Toyworks.Game.Items;
using Toyworks.Game.Items.Models;

namespace Toyworks.Game.Tests.Items;

public class ItemPartsTests
{
    public static TheoryData<ItemType> Kinds => new(ItemModels.Kinds);

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_configured_item_template_names_a_prefab_of_its_kind_with_a_one_box_stand_in(ItemType kind)
    {
        var items = ConfigLoader.LoadAll(ContentPaths.FindConfigDir()).gameCfg.itemConfigGroup;
        string template = items.GetItemTemplate(kind)!;
        var prefab = ItemPrefabs.Get(template);
        Assert.Equal(kind, ItemPrefabs.TypeOf(prefab));

        // SpawnItem is not told which world to use, yet the pool is looked up in this one, so the
        // world has to exist before the call.
        var w = new ItemTestWorld();
        var item = ItemUtils.SpawnItem(prefab, Vector3.Zero, Quaternion.Identity);
        Assert.Equal(kind, item.type);
        Assert.Equal(kind.ToString(), w.world.pools.GetPool(kind.ToString())!.name);
        // A box has six faces of two triangles, hence 12. The full model must have more, or
        // swapping it for the box would save nothing.
        Assert.Equal(12, item.optimizedModel!.GetComponent<MeshRenderer>()!.mesh!.triangleCount);
        Assert.True(item.normalModel!.GetComponent<MeshRenderer>()!.mesh!.triangleCount > 12);
    }

    [Fact]
    public void Copies_of_a_kind_share_their_meshes_and_a_returned_copy_is_reused()
    {
        var w = new ItemTestWorld();
        var a = w.Spawn(ItemType.HopselToy);
        var b = w.Spawn(ItemType.HopselToy);
        Assert.NotSame(a, b);
        Assert.Same(a.normalModel!.GetComponent<MeshRenderer>()!.mesh, b.normalModel!.GetComponent<MeshRenderer>()!.mesh);

        a.Despawn();
        var c = w.Spawn(ItemType.HopselToy);
        Assert.Same(a, c);
        // One copy went back and was handed out again while b stayed out, so two are in use; a
        // count of 3 would mean the return was not booked.
        Assert.Equal(2, w.world.pools.GetPool("HopselToy")!.spawnedCount);
    }

    [Fact]
    public void The_three_toy_lines_have_three_different_colours_shared_by_toy_and_box()
    {
        Assert.Equal(ToyLine.ColorOf(ItemType.GrabboToy), ToyLine.ColorOf(ItemType.GrabboToyBox));
        Assert.Equal(ToyLine.ColorOf(ItemType.LankaToy), ToyLine.ColorOf(ItemType.LankaToyBox));
        // A set drops equal colours, so it holds three entries only if all three differ from one
        // another.
        Assert.Equal(3, new HashSet<Color> { ToyLine.Grabbo, ToyLine.Lanka, ToyLine.Hopsel }.Count);
    }

    [Fact]
    public void A_covered_carton_hides_its_flaps_with_its_full_model()
    {
        var w = new ItemTestWorld();
        var box = w.Spawn(ItemType.LankaToyBox);
        box.SetOptimized(true);
        var renderers = new List<MeshRenderer>();
        box.normalModel!.GetComponentsInChildren(renderers, includeInactive: true);
        // The count guards the next check, which would also pass on an empty list.
        Assert.Equal(3, renderers.Count);
        Assert.All(renderers, r => Assert.False(r.visible));
        Assert.True(box.optimizedModel!.GetComponent<MeshRenderer>()!.visible);
    }

    [Fact]
    public void Packing_a_box_closes_its_flaps_and_then_announces_the_end_of_the_pack()
    {
        var w = new ItemTestWorld();
        var box = w.Spawn(ItemType.GrabboToyBox).GetComponent<ItemBox>()!;
        box.Init();
        var flap = box.animator!.leftFlap!;
        // The flap has to start away from its closed rotation, or finding it closed at the end
        // would prove nothing.
        Assert.NotEqual(Quaternion.Identity, flap.localRotation);
        int packed = 0;
        box.OnPackComplete.AddListener(() => packed++);
        // Lets the appearing animation finish first, so that the times below measure the pack
        // alone.
        w.RunFor(BoxAnimator.AppearSeconds);

        box.Pack();
        w.RunFor(BoxAnimator.CloseSeconds);
        Assert.Equal(0, packed);
        // Squash and recovery take one SquashSeconds each; the extra 0.02 s is a little more than
        // one step of 1/60 s and absorbs rounding.
        w.RunFor(2 * BoxAnimator.SquashSeconds + 0.02);

        Assert.Equal(1, packed);
        Assert.Equal(Quaternion.Identity, flap.localRotation);
        Assert.Equal(Vector3.One, box.animator.body!.localScale);
    }

    [Fact]
    public void A_height_tint_is_set_at_once_when_enabled_and_blends_over_0_2_s_on_a_change()
    {
        var w = new ItemTestWorld();
        var obj = w.world.CreateObject("Tinted");
        // Kept inactive while the component is added and its fields are set, so that enabling it
        // finds the position, renderer and gradient in place.
        obj.SetActive(false);
        obj.transform.position = new Vector3(0f, 2f, 0f);
        var rend = obj.AddComponent(new MeshRenderer());
        var tint = obj.AddComponent(new GradientItem
        {
            rend = rend,
            minYPos = 0,
            gradientHeight = 4,
            gradient = new ColorGradient((0f, Color.black), (1f, Color.white)),
        });
        obj.SetActive(true);
        // Height 2 in a range from 0 to 4 is halfway between black and white, and no time has
        // passed, so there was no blend.
        Assert.Equal(0.5f, rend.color.r, 4);

        tint.UpdateColor(4f);
        w.RunFor(0.1);
        // Height 4 aims at white. Half of the 0.2 s blend has run, which gives 0.5 + 0.5 × 0.5 =
        // 0.75.
        Assert.Equal(0.75f, rend.color.r, 2);
        tint.UpdateColor(-3f); // replaces the blend in progress; clamped to the start of the gradient
        w.RunFor(0.2);
        Assert.Equal(0f, rend.color.r, 4);
    }

    [Fact]
    public void A_food_tray_shows_its_model_exactly_while_its_container_holds_food()
    {
        var w = new ItemTestWorld();
        var tray = w.Hands(slots: 2, capacity: 2, accepts: ItemType.Coffee | ItemType.Carrot);
        var model = tray.sceneObject.CreateChild("TrayModel");
        tray.sceneObject.AddComponent(new FoodTray { foodContainer = tray, model = model });
        Assert.False(model.activeSelf);

        tray.AddItem(w.Spawn(ItemType.Coffee), MoveOption.@default);
        Assert.False(model.activeSelf); // nothing has landed yet
        w.Frames(12);
        Assert.True(model.activeSelf);

        // No frame runs between the removal and the check, so the tray has to react to the change
        // itself and not on a later update.
        tray.RemoveItem(out _);
        Assert.False(model.activeSelf);
    }
}
