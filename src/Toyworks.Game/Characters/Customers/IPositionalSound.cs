using Toyworks.Game.Services;

namespace Toyworks.Game.Characters.Customers;

/// <summary>
/// A sound player that sits on a character and plays from where it stands. The customer only needs "play this
/// effect once" from it; the audio service's positional player fills the seam, and a customer without one is silent.
/// </summary>
public interface IPositionalSound
{
    void PlaySound(TypeSound type, bool loop);
}
