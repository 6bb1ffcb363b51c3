using BenchmarkDotNet.Attributes;
using Toyworks.Engine.Relays;

namespace Toyworks.Bench;

/// <summary>
/// A relay dispatch as the game's event hubs do it every frame. The one-shot case re-adds its listeners before each
/// dispatch, the way "wait for the next load" handlers come and go, and shows the re-add costs no garbage.
/// </summary>
[MemoryDiagnoser]
public class RelayBenchmarks
{
    [Params(1, 10)]
    public int Listeners;

    readonly Relay _persistent = new();
    readonly Relay<int> _withArgument = new();
    readonly Relay _oneShot = new();
    Action[] _onceListeners = [];
    Listener[] _targets = [];

    [GlobalSetup]
    public void Setup()
    {
        // One target object each: delegates to the same method of the same object count as one listener.
        _targets = new Listener[Listeners];
        _onceListeners = new Action[Listeners];
        for (int i = 0; i < Listeners; i++)
        {
            var target = _targets[i] = new Listener();
            _persistent.AddListener(target.Hit);
            _withArgument.AddListener(target.Add);
            // Kept as fields: a fresh method-group conversion per re-add would be the allocation we want to rule out.
            _onceListeners[i] = target.Hit;
        }
    }

    [Benchmark]
    public void Dispatch() => _persistent.Dispatch();

    [Benchmark]
    public void DispatchWithArgument() => _withArgument.Dispatch(3);

    [Benchmark]
    public void DispatchOneShotReAdded()
    {
        for (int i = 0; i < _onceListeners.Length; i++) _oneShot.AddOnce(_onceListeners[i]);
        _oneShot.Dispatch();
    }

    sealed class Listener
    {
        public long total;
        public void Hit() => total++;
        public void Add(int amount) => total += amount;
    }
}
