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

    static MeshRenderer ShadowOf(SceneObject owner)
    {
        var list = new List<MeshRenderer>();
        owner.GetComponentsInChildren(list, includeInactive: true);
        return Assert.Single(list, r => r.mesh == BlobShadow.Mesh);
    }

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
        Assert.False(Registered(shadow));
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
        Assert.Same(ShadowOf(a).mesh, ShadowOf(b).mesh);
        Assert.Same(ShadowOf(a).mesh, ShadowOf(toy).mesh);
    }
}
