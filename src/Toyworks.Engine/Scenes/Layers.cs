namespace Toyworks.Engine.Scenes;

/// <summary>
/// The named values of <see cref="SceneObject.layer"/> that the engine itself gives a meaning. The numbers match the
/// ones other engines use for the same layers, so layouts written with them in mind keep their values.
/// </summary>
public static class Layers
{
    public const int Default = 0;

    /// <summary>UI on this layer is drawn but never catches the pointer (a decoration over a button, a flying coin).</summary>
    public const int IgnoreRaycast = 2;

    public const string IgnoreRaycastName = "Ignore Raycast";

    /// <summary>The layer of that name, or -1 for a name the engine does not know.</summary>
    public static int NameToLayer(string name) => name switch
    {
        "Default" => Default,
        IgnoreRaycastName => IgnoreRaycast,
        _ => -1,
    };
}
