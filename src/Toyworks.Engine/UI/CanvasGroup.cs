using Toyworks.Engine.Tweens;

namespace Toyworks.Engine.UI;

/// <summary>
/// Fades and locks a whole branch of UI at once: <see cref="alpha"/> multiplies the alpha of every graphic below it
/// (groups nest by multiplying), and a group that is not <see cref="interactable"/> or does not
/// <see cref="blocksRaycasts"/> switches off its buttons or lets the pointer through them.
/// </summary>
public sealed class CanvasGroup : Component, IFadeable
{
    float _alpha = 1f;

    public float alpha
    {
        get => _alpha;
        set => _alpha = MathX.Clamp01(value);
    }

    public bool interactable = true;
    public bool blocksRaycasts = true;
}
