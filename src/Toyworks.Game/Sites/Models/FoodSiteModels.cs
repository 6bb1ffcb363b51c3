using Toyworks.Engine.Rendering;
using Toyworks.Game.Items.Models;

namespace Toyworks.Game.Sites.Models;

/// <summary>The parts of a food site's look that its logic needs: where a fresh item appears, and the bed's sprout.</summary>
public readonly record struct FoodSiteLook(SceneObject root, Transform spawnTrans, SceneObject? greenCarrot);

/// <summary>
/// The coffee machine (a dark espresso machine with a spout, a drip plate and a giant cup on top) and the carrot bed (a
/// wooden planter of soil with rows of carrot tops), each about 1.2 units across, standing on their origin and
/// facing +Z. The tray the food lands on is the site builder's container, placed in front.
/// </summary>
public static class FoodSiteModels
{
    static readonly Color CoffeeBody = Color.FromHex("#5A3B2A");
    static readonly Lazy<Mesh> s_coffeeMachine = new(BuildCoffeeMachine);
    static readonly Lazy<Mesh> s_carrotBed = new(BuildCarrotBed);
    static readonly Lazy<Mesh> s_sprout = new(() => new MeshBuilder()
        .AddCone(new Vector3(0f, 0.02f, 0f), 0.06f, 0.08f, 6, ToyLine.Carrot)
        .AddCone(SiteMeshes.Turned(15f, 0f, 0f, 0.08f, 0f), 0.04f, 0.22f, 5, SiteMeshes.Leaf)
        .AddCone(SiteMeshes.Turned(-15f, 20f, 0f, 0.08f, 0f), 0.04f, 0.2f, 5, SiteMeshes.Leaf)
        .Build("CarrotSprout"));

    public static FoodSiteLook BuildCoffeeMachine(Transform parent, Vector3 localPosition)
    {
        var root = parent.sceneObject.CreateChild("CoffeeMachine", localPosition);
        SiteMeshes.Part(root.transform, "Body", s_coffeeMachine.Value);
        var spawn = SiteMeshes.Node(root.transform, "SpawnTrans", new Vector3(0f, 0.6f, 0.35f));
        return new FoodSiteLook(root, spawn, null);
    }

    public static FoodSiteLook BuildCarrotBed(Transform parent, Vector3 localPosition)
    {
        var root = parent.sceneObject.CreateChild("CarrotBed", localPosition);
        SiteMeshes.Part(root.transform, "Bed", s_carrotBed.Value);
        var spawn = SiteMeshes.Node(root.transform, "SpawnTrans", new Vector3(0f, 0.45f, 0.1f));
        var green = SiteMeshes.Part(root.transform, "GreenCarrot", s_sprout.Value, new Vector3(0.25f, 0.34f, 0.15f));
        green.transform.localScale = new Vector3(1.4f);
        green.SetActive(false);
        return new FoodSiteLook(root, spawn, green);
    }

    static Mesh BuildCoffeeMachine()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, 0.4f, 0f), new Vector3(0.45f, 0.8f, 0.9f), SiteMeshes.Wood); // counter
        b.AddBox(new Vector3(0f, 0.85f, -0.15f), new Vector3(0.9f, 0.1f, 0.6f), SiteMeshes.SteelDark); // top
        b.AddBox(new Vector3(0f, 1.3f, -0.2f), new Vector3(0.8f, 0.8f, 0.5f), CoffeeBody); // machine body
        b.AddBox(new Vector3(0f, 1.45f, 0.06f), new Vector3(0.5f, 0.22f, 0.03f), SiteMeshes.Cream); // panel
        b.AddBox(new Vector3(-0.15f, 1.45f, 0.08f), new Vector3(0.08f, 0.08f, 0.02f), ToyLine.Carrot); // buttons
        b.AddBox(new Vector3(0.15f, 1.45f, 0.08f), new Vector3(0.08f, 0.08f, 0.02f), SiteMeshes.Leaf);
        b.AddBox(new Vector3(0f, 1.08f, 0.12f), new Vector3(0.3f, 0.1f, 0.2f), SiteMeshes.Steel); // group head
        b.AddCylinder(new Vector3(0f, 0.98f, 0.15f), 0.04f, 0.1f, 6, SiteMeshes.SteelDark); // spout
        b.AddBox(new Vector3(0f, 0.92f, 0.2f), new Vector3(0.4f, 0.03f, 0.3f), SiteMeshes.Steel); // drip plate
        // A giant take-away cup on the roof, the drink the machine makes: from the high camera the body is a brown
        // box like any cabinet, the cup is what says "coffee".
        b.AddCylinder(new Vector3(0f, 1.92f, -0.2f), 0.28f, 0.42f, 12, SiteMeshes.Cream); // cup
        b.AddCylinder(new Vector3(0f, 1.9f, -0.2f), 0.29f, 0.16f, 12, ToyLine.Coffee); // sleeve
        b.AddCylinder(new Vector3(0f, 2.16f, -0.2f), 0.31f, 0.06f, 12, Color.FromHex("#33333D")); // lid
        b.AddBox(SiteMeshes.Turned(0f, 20f, 0.1f, 2.3f, -0.2f), new Vector3(0.05f, 0.26f, 0.05f), SiteMeshes.Cream); // straw
        return b.Build("CoffeeMachine");
    }

    static Mesh BuildCarrotBed()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, 0.15f, 0f), new Vector3(1.3f, 0.3f, 1.0f), SiteMeshes.Wood); // planter
        b.AddBox(new Vector3(0f, 0.31f, 0f), new Vector3(1.18f, 0.04f, 0.88f), SiteMeshes.Soil); // soil
        for (int row = 0; row < 3; row++)
        for (int col = 0; col < 4; col++)
        {
            float x = -0.42f + 0.28f * col, z = -0.3f + 0.3f * row;
            b.AddCone(new Vector3(x, 0.33f, z), 0.05f, 0.05f, 6, ToyLine.Carrot); // shoulder of the root
            b.AddCone(SiteMeshes.Turned(12f, 0f, x, 0.36f, z), 0.035f, 0.18f, 5, SiteMeshes.Leaf);
            b.AddCone(SiteMeshes.Turned(-12f, 15f, x, 0.36f, z), 0.035f, 0.16f, 5, SiteMeshes.Leaf);
        }
        b.AddBox(new Vector3(0.55f, 0.45f, -0.42f), new Vector3(0.05f, 0.5f, 0.05f), SiteMeshes.Wood); // sign post
        b.AddBox(new Vector3(0.55f, 0.72f, -0.42f), new Vector3(0.3f, 0.2f, 0.03f), SiteMeshes.Cream);
        b.AddCone(SiteMeshes.Turned(0f, 90f, 0.55f, 0.72f, -0.4f), 0.05f, 0.18f, 6, ToyLine.Carrot); // carrot on the sign
        return b.Build("CarrotBed");
    }
}
