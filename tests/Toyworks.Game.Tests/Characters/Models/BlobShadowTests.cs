/*
 * Checks the flat shadow under characters, pets and toys: that it keeps to the floor, follows its
 * owner, and is hidden or removed with it. The tests find a shadow by its mesh, which its owners
 * share, and read its world position after ticking. The pet test needs a fully loaded game; the
 * others build their objects in a bare world.
 */
using Toyworks.Engine.Rendering;
using Toyworks.Game.Core.Utilities;
using Toyworks.Game.Characters.Models;
using Toyworks.Game.Fx;
using Toyworks.Game.Items;
using Toyworks.Game.Items.Models;

namespace Toyworks.Game.Tests.Characters.Models;

public sealed class BlobShadowTests
{
    const float Step = 1f / 60f;

    readonly World _world = new(new WorldOptions
    {
        clock = new FakeClock(new DateTimeOffset(2026, 12, 1, 10, 0, 0, TimeSpan.Zero)),
        logSink = new MemoryLogSink(),
    });

    /// <summary>
    /// Compares mesh references and includes inactive children, so the shadow of a hidden pet is
    /// found too. It fails if the owner has no shadow or more than one.
    /// </summary>
    static MeshRenderer ShadowOf(SceneObject owner)
    {
        var list = new List<MeshRenderer>();
        owner.GetComponentsInChildren(list, includeInactive: true);
        return Assert.Single(list, r => r.mesh == BlobShadow.Mesh);
    }

    /// <summary>
    /// Looks for the same renderer object in the world's render registry, which shows whether it is
    /// still there to be drawn.
    /// </summary>
    bool Registered(MeshRenderer r)
    {
        var all = _world.renderRegistry.renderers;
        for (int i = 0; i < all.Count; i++)
            if (ReferenceEquals(all[i], r)) return true;
        return false;
    }

    [Fact]
    public void A_characters_shadow_lies_on_the_floor_under_it_wherever_it_walks_and_goes_with_it()
    {
        var character = _world.CreateObject("Character");
        var figure = CharacterFigure.Build(character.transform, FigureLook.Player);
        var shadow = ShadowOf(character);
        _world.RunFor(0.2f, Step);

        // Moving, turning and running together would expose a shadow that is off centre or that
        // follows the body's bobbing.
        character.transform.position = new Vector3(3f, 0f, -2f);
        character.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.2f);
        figure.animator.SetFloat(AnimatorParam.Run, 1f);
        _world.RunFor(0.5f, Step);

        var at = shadow.transform.position;
        Assert.Equal(3f, at.X, 3);
        Assert.Equal(-2f, at.Z, 3);
        Assert.Equal(BlobShadow.Lift, at.Y, 3);
        Assert.True(Registered(shadow));

        _world.Destroy(character);
        _world.Tick(Step);
        // Destroying the character must also take its shadow out of the registry, or it would stay
        // behind on the floor.
        Assert.False(Registered(shadow));
    }

    [Fact]
    public void A_worn_pets_shadow_stays_on_the_floor_while_it_hops_or_flies_and_hides_with_it()
    {
        using var game = GameWorld.StartLoaded();
        var pet = Toyworks.Game.Characters.Pets.Pet.Instance!;
        foreach (var type in new[] { Toyworks.Game.Progression.PetType.Bat, Toyworks.Game.Progression.PetType.Rabbit })
        {
            pet.SetPet(type);
            var data = pet.petDataList.Single(d => d.petType == type);
            var shadow = ShadowOf(data.model);
            var model = data.model.transform.Find("Model")!;
            float lowest = float.MaxValue, highest = float.MinValue, modelHighest = float.MinValue;
            for (int i = 0; i < 120; i++)
            {
                data.animator.SetFloat(PetPose.Walk, 1f);
                game.world.Tick(GameWorld.Step);
                // Heights are taken relative to the pet, so its own place in the world does not
                // matter.
                float y = shadow.transform.position.Y - pet.transform.position.Y;
                lowest = MathF.Min(lowest, y);
                highest = MathF.Max(highest, y);
                modelHighest = MathF.Max(modelHighest, model.position.Y - pet.transform.position.Y);
            }
            // Guards against an empty pass: if the model never rose, a steady shadow would prove
            // nothing.
            Assert.True(modelHighest > 0.02f, $"{type} never left the floor; the check shows nothing");
            // The pet is drawn at WorldScale, so the shadow's lift above the floor shrinks or
            // grows by the same factor. Equal lowest and highest values then show that it never
            // moved in 120 ticks.
            Assert.Equal(BlobShadow.Lift * Toyworks.Game.Characters.Pets.Pet.WorldScale, lowest, 3);
            Assert.Equal(lowest, highest, 4);
            Assert.True(shadow.sceneObject.activeInHierarchy);
        }
        pet.SetPet(Toyworks.Game.Progression.PetType.None);
        // With no pet chosen, each model's shadow still exists but is inactive in the hierarchy.
        Assert.All(pet.petDataList, d => Assert.False(ShadowOf(d.model).sceneObject.activeInHierarchy));
    }

    [Fact]
    public void The_shadow_is_the_one_translucent_mesh_every_owner_shares()
    {
        Assert.True(BlobShadow.Mesh.isTranslucent);
        Assert.False(ItemModels.Full(ItemType.GrabboToy).isTranslucent);
        var a = _world.CreateObject("A");
        var b = _world.CreateObject("B");
        CharacterFigure.Build(a.transform, FigureLook.Staff);
        var toy = ItemPrefabs.Of(ItemType.LankaToyBox).Instantiate(_world.scenes.activeScene, Vector3.Zero, Quaternion.Identity);
        CharacterFigure.Build(b.transform, FigureLook.Vip);
        // Two characters and a toy box are compared by reference, so equal copies of the mesh
        // would fail.
        Assert.Same(ShadowOf(a).mesh, ShadowOf(b).mesh);
        Assert.Same(ShadowOf(a).mesh, ShadowOf(toy).mesh);
    }
}
