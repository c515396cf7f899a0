/*
 * Plays the explosion template frame by frame in a temporary copy of the game's content. The first
 * test spawns it through a scene and samples its bursts for timing and particle size. The second
 * has Play write each frame's particles and sound count as text, then compares a fresh copy's
 * record with those of a pooled copy used twice. Both depend on fixed steps of 1/60 s, so the
 * frame counts stand for seconds.
 */
using System.Numerics;
using Vantrel.Engine;
using Vantrel.Tests.Core.Audio;
using Xunit;

namespace Vantrel.Tests.Content.Effects;

public class ExplosionTemplateTests
{
    /// <summary>Wider than this (world units at the close-up distance) a particle hides much of the screen.</summary>
    private const float ScreenFillingSize = 0.3f;

    [Fact]
    public void Every_burst_goes_off_within_half_a_second_big_ones_last_only_a_flash_and_all_are_over_before_the_instance_goes()
    {
        using var f = new GameContentFixture(("Scenes/Boom.scene.json", """{ "objects": [ { "name": "Boom", "template": "Effects/Explosion" } ] }"""));
        f.Host.Scenes.LoadImmediately(0);
        var bursts = new List<ParticleBurst>();
        f.Roots.Single().GetComponentsInChildren(bursts);
        Assert.True(bursts.Count >= 4, "flash, fireball, smoke and debris");
        Assert.Contains(bursts, b => b.Mesh != PrimitiveMesh.Sphere); // debris pieces

        // Bursts may start at different times, so each needs to be seen playing only once within
        // the 30 frames (half a second).
        var played = new HashSet<ParticleBurst>();
        var screenFillingFrames = 0;
        for (var frame = 0; frame < 30; frame++)
        {
            f.Step(1);
            foreach (var b in bursts)
            {
                // Noted before rings are skipped, so the shockwave must still go off although its
                // size is not judged.
                if (b.IsPlaying) played.Add(b);
                // A flat ring (the shockwave) grows wide but covers only its thin band.
                if (b.Mesh == PrimitiveMesh.Ring) continue;
                // The break leaves only the particle loop, so the count rises once per burst and
                // frame: two bursts with large particles in one frame add two towards the limit of
                // 12.
                foreach (var p in b.Particles)
                    if (p.IsAlive && b.SizeAt(p) > ScreenFillingSize) { screenFillingFrames++; break; }
            }
        }
        Assert.Equal(bursts.Count, played.Count);
        Assert.InRange(screenFillingFrames, 1, 12); // the flash, and only for a fifth of a second

        // 30 + 145 = 175 frames, about 2.9 s, just short of the 3 s lifetime used for pooled
        // copies below.
        f.Step(145);
        Assert.All(bursts, b => Assert.False(b.IsPlaying));
    }

    /// <summary>Each frame from a copy's taking to its lifetime's end: every particle of every burst, and the sounds played.</summary>
    private static List<string> Play(GameContentFixture f, RecordingAudioDevice audio, SceneObject copy)
    {
        var bursts = new List<ParticleBurst>();
        copy.GetComponentsInChildren(bursts);
        var frames = new List<string>();
        // The device keeps adding up plays, so each record counts from its own start.
        var sounds = audio.Plays.Count;
        for (var frame = 0; frame < 3 * 60 - 2; frame++)
        {
            var text = new System.Text.StringBuilder().Append(audio.Plays.Count - sounds).Append(" sounds;");
            foreach (var b in bursts)
            {
                text.Append(' ').Append(b.Name).Append(b.IsPlaying ? " playing:" : ":");
                foreach (var p in b.Particles) text.Append(' ').Append(p.Position).Append(p.Velocity).Append(p.Age).Append('/').Append(p.Lifetime);
            }
            frames.Add(text.ToString());
            // Stepping after the text is added makes the first entry the state before any time
            // passes. The 178 steps end two frames short of 3 s.
            f.Step(1);
        }
        return frames;
    }

    [Fact]
    public void An_explosion_put_away_and_taken_again_plays_and_sounds_exactly_as_a_fresh_copy_frame_by_frame()
    {
        using var f = new GameContentFixture(("Scenes/Empty.scene.json", """{ "objects": [] }"""));
        f.Host.Scenes.LoadImmediately(0);
        var audio = new RecordingAudioDevice();
        f.Host.Audio.SetDevice(audio);
        var template = f.Store.TryLoadTemplate("Effects/Explosion")!;
        var container = f.Host.Injection.Project;
        var at = new Vector3(0.5f, 1f, -2f);
        var pool = new CopyPool(container, template, ahead: 1);

        var fresh = container.Instantiate(template);
        fresh.Transform.SetPositionAndRotation(at, Quaternion.Identity);
        var expected = Play(f, audio, fresh);
        // Two silent, empty records would also be equal, so the expected one must first show a
        // sound and a playing fireball.
        Assert.Contains("1 sounds;", expected[^1]);
        Assert.Contains(expected, frame => frame.Contains("Fireball playing:"));

        for (var use = 0; use < 2; use++) // built ahead, then put away and taken again
        {
            var copy = pool.Take(3f);
            // Both uses must return the same object; a newly built copy would match the record
            // without testing reuse.
            Assert.Same(pool.Copies[0], copy);
            copy.Transform.SetPositionAndRotation(at, Quaternion.Identity);
            Assert.Equal(expected, Play(f, audio, copy));
            // 178 + 3 = 181 frames passes the 3 s lifetime. The copy must then be inactive but not
            // destroyed, ready for the next use.
            f.Step(3);
            Assert.False(copy.ActiveSelf || copy.IsDestroyed);
        }
    }
}
