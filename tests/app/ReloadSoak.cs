using Vantrel.App;
using Vantrel.Engine;
using Xunit;

namespace Vantrel.Tests.App;

/// <summary>
/// Reloads the level again and again, each time after touching a level scene, an item template, an item type,
/// an audio event and a sprite, so that every kind of cached content is dropped and read again.
/// </summary>
internal sealed class ReloadSoak : IDisposable
{
    private static readonly string[] Touched =
    [
        "Scenes/Level0.scene.json", "Items/Knife.template.json", "ItemTypes/Knife.asset.json", "Audio/Coin.asset.json", "Sprites/UI/panel.png",
    ];

    public ReloadSoak()
    {
        GameContentTypes.RegisterAll();
        Session = GameSession.Start(AppOptions.Parse([]), Content.Root, Output, Output);
        if (Session.Failure is not null) throw new InvalidOperationException("the game did not start:\n" + Output);
        Session.Host.Log.AddSink(Log);
        Session.EnableReload(watch: false);
    }

    public ContentCopy Content { get; } = new();
    public GameSession Session { get; }
    public EngineHost Host => Session.Host;
    public StringWriter Output { get; } = new();
    public MemoryLogSink Log { get; } = new();

    /// <summary>Frames after a load ends at which the counts are taken.</summary>
    public const int SettleFrames = 30;

    /// <summary>Changes every touched file (a trailing byte, added or taken away) and asks for a reload.</summary>
    public void EditAndReload(int round)
    {
        foreach (var file in Touched)
        {
            var path = Content.PathOf(file);
            var bytes = File.ReadAllBytes(path);
            File.WriteAllBytes(path, round % 2 == 0 ? [.. bytes, (byte)'\n'] : bytes[..^1]);
        }
        Session.Reloader!.Request();
    }

    public (int Objects, int Ticks, int Routines, int Tweens, int Cached) Counts() =>
        (Host.LiveObjectCount, Host.TickSubscriptionCount, Host.RunningRoutineCount, Host.Tweens.RunningCount, Host.Content!.CachedCount);

    public void AssertNoErrors() => Assert.Empty(Log.Messages(LogLevel.Error));

    public void Dispose()
    {
        Session.Dispose();
        Content.Dispose();
    }
}
