using Toyworks.Engine.Tweens;
using Toyworks.Game.Core;
using Toyworks.Game.Core.Utilities;

namespace Toyworks.Game.Items;

/// <summary>
/// Plays a puff effect object and tells it when the effect has stopped. The engine's particle effects plug in here;
/// until one is installed, puffs play their own small procedural cloud.
/// </summary>
public interface IPoofFxPlayer
{
    /// <summary>Starts the effect on <paramref name="fx"/>; call <see cref="PoofFxCallback.OnEffectStopped"/> once it has finished.</summary>
    void Play(PoofFxCallback fx);
}

/// <summary>Where the game's puffs get played. Null (the default) means the built-in cloud.</summary>
public static class PoofFx
{
    /// <summary>The pool every puff copy comes from and returns to.</summary>
    public const string PoolName = nameof(Pool.PoofFx);

    public static IPoofFxPlayer? player;
}

/// <summary>
/// On every puff object: starts the effect and, when the effect reports that it has stopped playing, returns the
/// object to the pool "PoofFx".
/// </summary>
public sealed class PoofFxCallback : QVBehaviour
{
    /// <summary>Length of the built-in cloud (grow, then vanish).</summary>
    public float fallbackSeconds = 0.35f;

    /// <summary>The built-in cloud's model, scaled from nothing to full size and back.</summary>
    public SceneObject? cloud;

    bool _playing;
    Tween _tween;
    readonly Action _onGrown;
    readonly Action _onStopped;

    public PoofFxCallback()
    {
        _onGrown = OnCloudGrown;
        _onStopped = OnEffectStopped;
    }

    public bool isPlaying => _playing;

    public void Play()
    {
        _playing = true;
        var p = PoofFx.player;
        if (p != null)
        {
            p.Play(this);
            return;
        }
        if (cloud == null)
        {
            OnEffectStopped();
            return;
        }
        var t = cloud.transform;
        t.localScale = new Vector3(0.2f);
        _tween = world.tweens.Scale(t, 1f, fallbackSeconds * 0.5f).SetEase(EasingType.OutQuad).OnComplete(_onGrown);
    }

    void OnCloudGrown() =>
        _tween = world.tweens.Scale(cloud!.transform, 0f, fallbackSeconds * 0.5f).SetEase(EasingType.InQuad).OnComplete(_onStopped);

    /// <summary>The effect has stopped playing: back to the pool. Later reports of the same run are ignored.</summary>
    public void OnEffectStopped()
    {
        if (!_playing) return;
        _playing = false;
        _tween = default;
        var pool = world.pools.GetPool(PoofFx.PoolName);
        if (pool != null && pool.IsSpawned(sceneObject)) PoolHelper.Despawn(sceneObject, Pool.PoofFx);
        else sceneObject.SetActive(false);
    }

    public override void OnDespawned()
    {
        _tween.Kill();
        _tween = default;
        _playing = false;
    }
}
