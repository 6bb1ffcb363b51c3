using Toyworks.Engine.Audio;

namespace Toyworks.Engine.Core;

public sealed partial class World
{
    AudioSystem? _audio;

    /// <summary>What this world plays and on which device; made on first use, stepped at the end of every frame.</summary>
    public AudioSystem audio
    {
        get
        {
            if (_audio != null) return _audio;
            _audio = new AudioSystem(this);
            AddSystem(TickPhase.EndOfFrame, _audio);
            return _audio;
        }
    }
}
