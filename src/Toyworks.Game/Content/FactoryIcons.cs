using Toyworks.Engine.Rendering;
using Toyworks.Game.Core;
using Toyworks.Game.Core.Config;
using Toyworks.Game.Items.Models;
using Toyworks.Game.Sites.Models;

namespace Toyworks.Game.Content;

/// <summary>
/// The factory list's pictures: a corner of each hall (its floor and a wall in the hall's colours) with the machine of
/// the toy line it brings, registered under the factory record's <c>factoryIcon</c>, or the factory's name.
/// </summary>
public static class FactoryIcons
{
    public static readonly IconView View = new(yawDegrees: 215f, pitchDegrees: 30f);

    public static string IconName(FactoryConfig config) => string.IsNullOrEmpty(config.factoryIcon) ? "factory_" + config.sceneIndex : config.factoryIcon;

    public static void Register(IconRegistry icons, FactoryConfigGroup factories, IReadOnlyDictionary<SceneIndex, FactoryLayout> layouts)
    {
        ArgumentNullException.ThrowIfNull(icons);
        ArgumentNullException.ThrowIfNull(factories);
        ArgumentNullException.ThrowIfNull(layouts);
        foreach (var config in factories.factoryConfigs)
        {
            if (!layouts.TryGetValue(config.sceneIndex, out var layout)) continue;
            icons.Register(IconName(config), Build(layout, SignatureLine(config.sceneIndex)), View);
        }
    }

    /// <summary>
    /// The line a factory is known by: the first hall makes Grabbos, the second brings Lankas, the third Hopsels (each
    /// hall adds one line to those before it), so the three pictures tell the halls apart at a glance.
    /// </summary>
    public static ToyLineKind SignatureLine(SceneIndex factory) => factory switch
    {
        SceneIndex.Map2 => ToyLineKind.Lanka,
        SceneIndex.Map3 => ToyLineKind.Hopsel,
        _ => ToyLineKind.Grabbo,
    };

    static Mesh Build(FactoryLayout layout, ToyLineKind line)
    {
        var floor = Color.FromHex(layout.floorColor);
        var stripe = Color.FromHex(layout.floorStripeColor);
        var wall = Color.FromHex(layout.wallColor);
        var b = new MeshBuilder();
        // A checker of two tones, as the hall's own tiles, under the machine.
        for (int x = 0; x < 4; x++)
            for (int z = 0; z < 4; z++)
                b.AddBox(new Vector3(-1.5f + x, -0.1f, -1.5f + z), new Vector3(1f, 0.2f, 1f), (x + z) % 2 == 0 ? floor : stripe);
        // The walls stand behind the machine as the icon's camera sees it (it looks in from +X, +Z).
        b.AddBox(new Vector3(0f, 0.9f, -2.1f), new Vector3(4.2f, 2.2f, 0.2f), wall);
        b.AddBox(new Vector3(-2.1f, 0.9f, 0f), new Vector3(0.2f, 2.2f, 4.2f), wall);
        b.Append(ProduceMachineModel.Body(line), Matrix4x4.CreateTranslation(-0.2f, 0f, 0f), Color.white);
        return b.Build("FactoryIcon." + layout.name);
    }
}
