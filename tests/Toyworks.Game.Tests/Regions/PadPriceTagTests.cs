using Toyworks.Engine.Rendering;
using Toyworks.Engine.UI;
using Toyworks.Game.Regions;

namespace Toyworks.Game.Tests.Regions;

public class PadPriceTagTests
{
    [Theory]
    [InlineData(1280f, 720f)]
    [InlineData(1920f, 1080f)]
    public void The_price_faces_the_camera_above_the_head_of_a_player_paying_on_the_pad(float width, float height)
    {
        // Too little money to finish: the player stays on the pad, paying, with the price part paid.
        using var rig = new UnlockPadRig(money: 120, price: 400);
        rig.EnterAndConfirm();
        rig.RunFor(0.5);
        Assert.True(rig.region.isPaying);
        Assert.Equal(280, rig.region.displayedPrice);

        var price = rig.region.priceText!;
        var canvas = price.sceneObject.transform.parent!.sceneObject.GetComponent<Canvas>()!;
        Assert.Equal(CanvasRenderMode.WorldSpace, canvas.renderMode);
        Assert.True(canvas.faceCamera);
        Assert.Equal(rig.region.displayedPrice.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), price.text);

        var screen = new Vector2(width, height);
        var cam = rig.game.world.renderRegistry.mainCamera!;
        canvas.Layout(screen);
        var pad = rig.region.transform.position;
        // The top of a player standing in the pad's middle, and the pad's middle itself.
        var head = cam.WorldToScreenPoint(pad + new Vector3(0f, 1.85f, 0f), screen);
        var middle = cam.WorldToScreenPoint(pad, screen);
        var tag = canvas.GetComponent<Image>()!.screenRect;
        Assert.True(tag.yMax < head.Y, $"the tag's foot at {tag.yMax} px is under the head at {head.Y} px");
        Assert.InRange(middle.X, tag.x, tag.xMax);
        // Large: the tag is at least 48 px tall on a 720-line view, and as much larger as the view is.
        Assert.True(tag.height >= 48f * height / 720f, $"the tag is {tag.height} px tall");
    }
}
