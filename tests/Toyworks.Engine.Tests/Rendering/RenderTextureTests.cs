/*
 * Checks how a RenderTexture enters and leaves a world's renderRegistry, which sizes it accepts,
 * and how a camera's targetTexture affects the choice of main camera. A texture belongs to no
 * world until Create is given one, so the tests read the registry to see the effect of each call.
 * Tests that need a world build their own, so nothing registered in one shows up in another.
 */
using Toyworks.Engine.Core;
using Toyworks.Engine.Rendering;

namespace Toyworks.Engine.Tests.Rendering;

public class RenderTextureTests
{
    [Fact]
    public void A_render_texture_is_listed_from_create_to_release_once_however_often_either_is_called()
    {
        var world = new TestWorld().world;
        var texture = new RenderTexture(320, 240, "Preview");
        Assert.False(texture.isCreated);
        Assert.Empty(world.renderRegistry.renderTextures);

        texture.Create(world);
        // The list is compared whole below, so a second entry for the same texture would fail the
        // test.
        texture.Create(world);
        Assert.True(texture.isCreated);
        Assert.Equal(new[] { texture }, world.renderRegistry.renderTextures);

        texture.Release();
        texture.Release();
        Assert.False(texture.isCreated);
        Assert.Empty(world.renderRegistry.renderTextures);

        // Live again after a release, as a popup's preview is on every opening.
        texture.Create(world);
        Assert.True(texture.isCreated);
    }

    [Fact]
    public void A_texture_live_in_one_world_cannot_be_created_in_another()
    {
        var texture = new RenderTexture(64, 64);
        texture.Create(new TestWorld().world);
        Assert.Throws<InvalidOperationException>(() => texture.Create(new TestWorld().world));
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(10, 0)]
    [InlineData(RenderTexture.MaxSide + 1, 10)]
    public void Impossible_sizes_are_refused(int width, int height) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new RenderTexture(width, height));

    [Fact]
    public void A_camera_drawing_into_a_texture_is_never_the_main_camera()
    {
        var world = new TestWorld().world;
        var preview = world.CreateObject("Preview").AddComponent<Camera>();
        preview.targetTexture = new RenderTexture(64, 64);
        preview.sceneObject.tag = Camera.MainCameraTag;
        Assert.Null(world.renderRegistry.mainCamera);

        // This camera has no tag set here, yet it becomes the main one: the tag on the preview
        // camera does not outweigh its target texture.
        var game = world.CreateObject("Game").AddComponent<Camera>();
        Assert.Same(game, world.renderRegistry.mainCamera);
    }
}
