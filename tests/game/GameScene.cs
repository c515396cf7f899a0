/*
 * Gives game tests one object that holds a headless engine host and a signal bus logging to that
 * host. The constructor declares the signals before a test can get hold of the bus, and the
 * remaining members pass calls on to the fixture, which owns the host and is disposed with the
 * scene.
 */
using Vantrel.Engine;
using Vantrel.Signals;
using Vantrel.Signals.GameFlow;
using Vantrel.Signals.Items;
using Vantrel.Tests.Engine;

namespace Vantrel.Tests.Game;

/// <summary>A headless host with a level's signal bus on which all the game's signals are declared.</summary>
internal sealed class GameScene : IDisposable
{
    public readonly HostFixture Fixture = new();
    public readonly SignalBus Bus;

    public GameScene()
    {
        // Field initialisers run before the constructor's body, so the host and its log already
        // exist here.
        Bus = new SignalBus(Host.Log);
        Bus.DeclareSignal<ItemSelectedSignal>();
        Bus.DeclareSignal<ItemDeselectedSignal>();
        Bus.DeclareSignal<ItemApprovedRightSignal>();
        Bus.DeclareSignal<ItemApprovedWrongSignal>();
        Bus.DeclareSignal<ItemProhibitedRightSignal>();
        Bus.DeclareSignal<ItemProhibitedWrongSignal>();
        Bus.DeclareSignal<ItemMissedSignal>();
        Bus.DeclareSignal<InspectionStartedSignal>();
        Bus.DeclareSignal<InspectionEndingSignal>();
        Bus.DeclareSignal<InspectionEndedSignal>();
        Bus.DeclareSignal<LevelCompletedSignal>();
    }

    public EngineHost Host => Fixture.Host;
    public MemoryLogSink Log => Fixture.LogSink;

    public void Step(int frames = 1) => Fixture.Step(frames);
    public void StepSeconds(float seconds) => Fixture.StepSeconds(seconds);

    public void Dispose() => Fixture.Dispose();
}
