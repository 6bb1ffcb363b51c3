using Toyworks.Engine.Animation;
using Toyworks.Engine.Rendering;

namespace Toyworks.Game.Characters.Models;

/// <summary>
/// A low-poly person made of jointed parts: hips, torso, a big head (readable from the top-down camera), two arms
/// and two legs, with hair, eyes, an optional hat and apron. <see cref="Build"/> puts one under a character's object
/// with an <see cref="Animator"/> and a <see cref="CharacterPose"/> on the model's root, so the character's logic sets
/// parameters and never touches the parts.
/// <para>
/// The hierarchy, which the pose driver finds by name: Model → Hips (pelvis) → LegL, LegR (each with its Shoe) and
/// Torso → Head (Hair, Eyes, Hat, Face), ArmL, ArmR (each with its Hand), Apron, Backpack, Wear. The model faces +Z and stands on its
/// object's origin, about 1.75 units tall.
/// </para>
/// A pooled character can be re-dressed with <see cref="SetLook"/>: only tints change, no mesh is built.
/// </summary>
public sealed class CharacterFigure : Component
{
    public const string ModelName = "Model";
    public const string Hips = "Hips";
    public const string Torso = "Torso";
    public const string Head = "Head";
    public const string ArmLeft = "ArmL";
    public const string ArmRight = "ArmR";
    public const string LegLeft = "LegL";
    public const string LegRight = "LegR";

    static readonly Color EyeColor = Color.FromHex("#2B2233");

    /// <summary>A little wider than the shoulders, so the disc shows round the feet from the high camera.</summary>
    const float ShadowRadius = 0.46f;

    MeshRenderer _pelvis = null!, _torso = null!, _head = null!, _hair = null!, _eyes = null!, _hat = null!, _apron = null!, _backpack = null!, _face = null!, _wear = null!;
    MeshRenderer _sleeveL = null!, _sleeveR = null!, _handL = null!, _handR = null!, _legL = null!, _legR = null!, _shoeL = null!, _shoeR = null!;

    public Animator animator { get; private set; } = null!;
    public CharacterPose pose { get; private set; } = null!;
    public FigureLook look { get; private set; }

    /// <summary>Builds a figure under <paramref name="parent"/> dressed as <paramref name="look"/>; returns the component on its root.</summary>
    public static CharacterFigure Build(Transform parent, FigureLook look)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var root = parent.sceneObject.CreateChild(ModelName);

        var hips = root.CreateChild(Hips, new Vector3(0f, FigureMeshes.HipHeight, 0f));
        var pelvis = Part(hips, FigureMeshes.pelvis);

        var legL = hips.CreateChild(LegLeft, new Vector3(-FigureMeshes.HipSide, 0f, 0f));
        var legR = hips.CreateChild(LegRight, new Vector3(FigureMeshes.HipSide, 0f, 0f));
        var torso = hips.CreateChild(Torso, new Vector3(0f, FigureMeshes.WaistAboveHips, 0f));
        var head = torso.CreateChild(Head, new Vector3(0f, FigureMeshes.NeckAboveWaist, 0f));
        var armL = torso.CreateChild(ArmLeft, new Vector3(-FigureMeshes.ShoulderSide, FigureMeshes.ShoulderAboveWaist, 0f));
        var armR = torso.CreateChild(ArmRight, new Vector3(FigureMeshes.ShoulderSide, FigureMeshes.ShoulderAboveWaist, 0f));

        // The component goes on before the parts get renderers, so it can keep them; its hooks need none of them.
        var figure = root.AddComponent(new CharacterFigure());
        figure._pelvis = pelvis;
        figure._legL = Part(legL, FigureMeshes.leg);
        figure._legR = Part(legR, FigureMeshes.leg);
        figure._shoeL = Part(legL.CreateChild("Shoe"), FigureMeshes.shoe);
        figure._shoeR = Part(legR.CreateChild("Shoe"), FigureMeshes.shoe);
        figure._torso = Part(torso, FigureMeshes.torso);
        figure._apron = Part(torso.CreateChild("Apron"), FigureMeshes.apron);
        figure._backpack = Part(torso.CreateChild("Backpack"), FigureMeshes.backpack);
        figure._head = Part(head, FigureMeshes.head);
        figure._hair = Part(head.CreateChild("Hair"), FigureMeshes.hair);
        figure._eyes = Part(head.CreateChild("Eyes"), FigureMeshes.eyes);
        figure._hat = Part(head.CreateChild("Hat"), null);
        figure._face = Part(head.CreateChild("Face"), null);
        figure._wear = Part(torso.CreateChild("Wear"), null);
        figure._sleeveL = Part(armL, FigureMeshes.sleeve);
        figure._sleeveR = Part(armR, FigureMeshes.sleeve);
        figure._handL = Part(armL.CreateChild("Hand"), FigureMeshes.hand);
        figure._handR = Part(armR.CreateChild("Hand"), FigureMeshes.hand);
        figure.SetLook(look);
        Fx.BlobShadow.Attach(root, ShadowRadius);

        figure.animator = root.AddComponent(new Animator());
        figure.pose = root.AddComponent(new CharacterPose { animator = figure.animator });
        return figure;
    }

    /// <summary>Dresses the figure anew; the hat's mesh is swapped, everything else is a tint.</summary>
    public void SetLook(FigureLook value)
    {
        look = value;
        _pelvis.color = value.pants;
        _legL.color = value.pants;
        _legR.color = value.pants;
        _shoeL.color = value.shoes;
        _shoeR.color = value.shoes;
        _torso.color = value.shirt;
        _sleeveL.color = value.shirt;
        _sleeveR.color = value.shirt;
        _handL.color = value.skin;
        _handR.color = value.skin;
        _head.color = value.skin;
        _hair.color = value.hair;
        _eyes.color = EyeColor;
        _apron.visible = value.apron;
        _apron.color = value.apronColor;
        _backpack.visible = value.backpack;
        _backpack.color = value.backpackColor;
        _hat.mesh = FigureMeshes.HatMesh(value.hat);
        _hat.visible = _hat.mesh != null;
        _hair.mesh = _hat.visible ? FigureMeshes.hairUnderHat : FigureMeshes.hair;
        _hat.color = value.hatColor;
        var gear = FigureMeshes.AccessoryMesh(value.accessory);
        bool onFace = FigureMeshes.OnFace(value.accessory);
        _face.mesh = onFace ? gear : null;
        _face.visible = onFace && gear != null;
        _face.color = value.accessoryColor;
        _wear.mesh = onFace ? null : gear;
        _wear.visible = !onFace && gear != null;
        _wear.color = value.accessoryColor;
    }

    /// <summary>
    /// The figure dressed as <paramref name="look"/> standing at rest, as one mesh with its colours baked in: what an
    /// icon pictures. Same parts and joints as <see cref="Build"/>, so the icon and the character look alike.
    /// </summary>
    public static Mesh BakeMesh(FigureLook look, string name)
    {
        var b = new MeshBuilder();
        var hips = new Vector3(0f, FigureMeshes.HipHeight, 0f);
        var torso = hips + new Vector3(0f, FigureMeshes.WaistAboveHips, 0f);
        var head = torso + new Vector3(0f, FigureMeshes.NeckAboveWaist, 0f);
        var legL = hips + new Vector3(-FigureMeshes.HipSide, 0f, 0f);
        var legR = hips + new Vector3(FigureMeshes.HipSide, 0f, 0f);
        var armL = torso + new Vector3(-FigureMeshes.ShoulderSide, FigureMeshes.ShoulderAboveWaist, 0f);
        var armR = torso + new Vector3(FigureMeshes.ShoulderSide, FigureMeshes.ShoulderAboveWaist, 0f);
        Add(b, FigureMeshes.pelvis, hips, look.pants);
        Add(b, FigureMeshes.leg, legL, look.pants);
        Add(b, FigureMeshes.leg, legR, look.pants);
        Add(b, FigureMeshes.shoe, legL, look.shoes);
        Add(b, FigureMeshes.shoe, legR, look.shoes);
        Add(b, FigureMeshes.torso, torso, look.shirt);
        if (look.apron) Add(b, FigureMeshes.apron, torso, look.apronColor);
        if (look.backpack) Add(b, FigureMeshes.backpack, torso, look.backpackColor);
        Add(b, FigureMeshes.head, head, look.skin);
        Add(b, FigureMeshes.eyes, head, EyeColor);
        var hat = FigureMeshes.HatMesh(look.hat);
        Add(b, hat != null ? FigureMeshes.hairUnderHat : FigureMeshes.hair, head, look.hair);
        if (hat != null) Add(b, hat, head, look.hatColor);
        var gear = FigureMeshes.AccessoryMesh(look.accessory);
        if (gear != null) Add(b, gear, FigureMeshes.OnFace(look.accessory) ? head : torso, look.accessoryColor);
        Add(b, FigureMeshes.sleeve, armL, look.shirt);
        Add(b, FigureMeshes.sleeve, armR, look.shirt);
        Add(b, FigureMeshes.hand, armL, look.skin);
        Add(b, FigureMeshes.hand, armR, look.skin);
        return b.Build(name);
    }

    static void Add(MeshBuilder b, Mesh mesh, Vector3 at, Color tint) => b.Append(mesh, Matrix4x4.CreateTranslation(at), tint);

    static MeshRenderer Part(SceneObject obj, Mesh? mesh)
    {
        var r = obj.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        return r;
    }
}
