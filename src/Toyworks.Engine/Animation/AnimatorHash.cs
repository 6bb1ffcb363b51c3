namespace Toyworks.Engine.Animation;

/// <summary>
/// Animator parameters are looked up by a hash of their name, computed once, so that setting a parameter every
/// frame costs no string comparison.
/// </summary>
public static class AnimatorHash
{
    /// <summary>32-bit FNV-1a of the name's UTF-16 code units; stable across runs and platforms.</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            uint hash = 2166136261;
            foreach (char c in name)
            {
                hash ^= c;
                hash *= 16777619;
            }
            return (int)hash;
        }
    }
}
