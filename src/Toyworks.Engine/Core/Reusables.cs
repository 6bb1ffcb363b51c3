namespace Toyworks.Engine.Core;

/// <summary>An object kept for work that comes again (a routine run, a visit): busy from its setup until it is done.</summary>
public interface IReusable
{
    bool busy { get; }
}

/// <summary>
/// The one way a component takes an object from those it keeps for repeated work, so that a round of that work
/// allocates nothing once the component has as many as it ever needs at once.
/// </summary>
public static class Reusables
{
    /// <summary>
    /// The first of <paramref name="kept"/> that is not busy; when every one is, a new one from
    /// <paramref name="make"/> (a static lambda, so that asking allocates nothing) for <paramref name="owner"/>,
    /// added to the kept ones and counted in <see cref="World.reusablesMade"/>.
    /// </summary>
    public static T Take<T, TOwner>(List<T> kept, TOwner owner, Func<TOwner, T> make, World world) where T : class, IReusable
    {
        for (int i = 0; i < kept.Count; i++)
            if (!kept[i].busy) return kept[i];
        var made = make(owner);
        kept.Add(made);
        world.NoteReusableMade();
        return made;
    }
}
