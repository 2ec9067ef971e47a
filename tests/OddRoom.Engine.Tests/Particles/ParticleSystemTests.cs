/*
 * Runs particle systems frame by frame in a headless host and checks their counts, motion, looks
 * and draws. Each test passes its settings to Load, which builds a scene with one system on an
 * object called Octopus, then steps an exact number of frames and reads the living particles. The
 * expected numbers all rest on the fixed frame time of 1/16 s, so changing it would change nearly
 * every count. Long lifetimes are used where a count should show everything emitted so far.
 */
using System.Numerics;
using OddRoom.Engine.Hosting;
using OddRoom.Engine.Mathematics;
using OddRoom.Engine.Particles;
using OddRoom.Engine.Tests.Support;

namespace OddRoom.Engine.Tests.Particles;

public sealed class ParticleSystemTests : IDisposable
{
    // 1/16 s frames: a rate of 16 per second is one particle a frame.
    private readonly TestWorld _world = new() { FrameTime = 1f / 16f };

    public void Dispose() => _world.Dispose();

    private HeadlessHost Host => _world.Host;

    /// <summary>
    /// Each line of the members is indented by eight spaces to stand beside sprite and seed in the
    /// component. No frame is run here, so a test's first Step is also the system's first frame.
    /// </summary>
    private ParticleSystem Load(string members, string position = "[0, 0, 0]")
    {
        _world.Scene("Tank", $$"""
            objects:
              - name: Octopus
                position: {{position}}
                components:
                  - type: ParticleSystem
                    sprite: box
                    seed: 7
            {{string.Join("\n", members.Split('\n').Select(l => "        " + l))}}
            """);
        Host.LoadScene("Tank");
        return Host.Get<ParticleSystem>("Octopus");
    }

    [Fact]
    public void Particles_are_emitted_while_playing_and_no_more_after_stop_while_the_living_ones_finish()
    {
        var drops = Load("rate: 16\nlifetime: [1, 1]");
        Assert.True(drops.IsPlaying);

        Host.Step(8);
        Assert.Equal(8, drops.ParticleCount);

        drops.Stop();
        Assert.False(drops.IsEmitting);
        // Stop ends emission at once, but the system counts as playing until its last particle is
        // gone.
        Assert.True(drops.IsPlaying);
        var counts = new List<int>();
        // Sixteen frames make one second, a whole lifetime, so even the particle emitted just
        // before Stop dies within the loop.
        for (var i = 0; i < 16; i++)
        {
            Host.Step();
            counts.Add(drops.ParticleCount);
        }

        // Never more, one fewer each frame as the oldest reach their second of life, then none.
        Assert.Equal(counts.OrderDescending(), counts);
        Assert.Equal(0, counts[^1]);
        Assert.Contains(counts, c => c is > 0 and < 8);
        Assert.False(drops.IsPlaying);
    }

    [Fact]
    public void A_system_that_does_not_play_on_start_waits_for_play()
    {
        var drops = Load("playOnStart: false\nrate: 16");
        Host.Step(4);
        Assert.Equal(0, drops.ParticleCount);
        Assert.False(drops.IsPlaying);

        drops.Play();
        Host.Step(4);
        Assert.Equal(4, drops.ParticleCount);
    }

    [Fact]
    public void Bursts_fire_at_their_times_in_each_cycle_and_a_system_that_does_not_loop_stops_after_one()
    {
        var puff = Load("""
            rate: 0
            looping: false
            duration: 0.5
            lifetime: [10, 10]
            bursts:
              - {time: 0, count: 5}
              - {time: 0.25, count: 3}
            """);

        Host.Step();
        Assert.Equal(5, puff.ParticleCount);
        // Five frames come to 0.3125 s, past the second burst at 0.25: 5 + 3 = 8.
        Host.Step(4);
        Assert.Equal(8, puff.ParticleCount);
        // Nine frames come to 0.5625 s, past the duration of 0.5. Emission is over, while the
        // particles with their 10 s of life keep the system playing.
        Host.Step(4);
        Assert.False(puff.IsEmitting);
        Assert.True(puff.IsPlaying);
        // Another second would hold two more cycles if the system looped, so an unchanged count
        // proves that it does not.
        Host.Step(16);
        Assert.Equal(8, puff.ParticleCount);
    }

    [Fact]
    public void A_looping_system_fires_its_bursts_again_every_cycle()
    {
        var sparkles = Load("rate: 0\nduration: 0.25\nlifetime: [10, 10]\nbursts: [{time: 0, count: 2}]");
        Host.Step(3);
        Assert.Equal(2, sparkles.ParticleCount);
        // The fourth frame completes the 0.25 s cycle, and the burst at time 0 of the next cycle
        // fires in that same frame.
        Host.Step();
        Assert.Equal(4, sparkles.ParticleCount);
        Host.Step(4);
        Assert.Equal(6, sparkles.ParticleCount);
    }

    [Fact]
    public void Gravity_pulls_the_drops_down_from_the_emitter_in_world_space()
    {
        var drops = Load("rate: 16\nstartSpeed: [0, 0]\ngravity: [0, -8]\nlifetime: [5, 5]", "[2, 3, -1]");
        Host.Step();
        var first = drops.Particles[0];
        Assert.Equal(new Vector3(2, 3, -1), first.Position);

        // Moving the emitter leaves emitted particles where they are.
        Host.Find("Octopus").Position = new Vector3(10, 10, -1);
        Host.Step(8);

        // Later particles start at y = 10, so the lowest one is the first, emitted before the
        // move.
        var oldest = drops.Particles.MinBy(p => p.Position.Y);
        Assert.Equal(2f, oldest.Position.X);
        // Half a second at 8 units per second squared is a fall of about 1 unit; asking for only
        // 0.5 leaves room for the error of stepping.
        Assert.True(oldest.Position.Y < 3f - 0.5f);
        Assert.Contains(drops.Particles, p => p.Position.X == 10f);
    }

    [Fact]
    public void Direction_and_spread_bound_where_particles_go()
    {
        // 160 per second is 10 a frame, 100 in ten frames, and the maximum is raised so that it
        // does not cut the count.
        var smoke = Load("rate: 160\nmaxParticles: 500\nstartSpeed: [2, 2]\ndirection: [1, 0]\nspread: 30\nlifetime: [5, 5]");
        Host.Step(10);

        Assert.Equal(100, smoke.ParticleCount);
        foreach (var p in smoke.Particles)
        {
            // The emitter is at the origin, so a particle's position gives its direction of
            // flight. One still at the origin gives an angle of 0, which is in range.
            var angle = MathF.Atan2(p.Position.Y, p.Position.X) * 180f / MathF.PI;
            Assert.InRange(angle, -30.01f, 30.01f);
        }
        // Spread really spreads: both sides of the direction are used.
        Assert.Contains(smoke.Particles, p => p.Position.Y > 0.05f);
        Assert.Contains(smoke.Particles, p => p.Position.Y < -0.05f);
    }

    [Fact]
    public void Size_and_colour_follow_the_particle_through_its_life()
    {
        // With a maximum of one, index 0 is the same particle throughout its life.
        var bubbles = Load("""
            rate: 16
            maxParticles: 1
            lifetime: [1, 1]
            startSize: [0.4, 0.4]
            sizeOverLife: [1, 0]
            colorOverLife:
              - {time: 0, color: "#FFFFFF00"}
              - {time: 0.5, color: "#FF0000FF"}
              - {time: 1, color: "#0000FF00"}
            """);
        Host.Step();
        Host.Step(4);
        // A quarter of its life gone.
        var p = bubbles.Particles[0];
        // The size is 0.4 * (1 - 0.25) = 0.3. The age of 0.25 is halfway between the first two
        // colour keys, so each channel is the mean of white at alpha 0 and opaque red.
        Assert.Equal(0.3f, p.Size, 5);
        Assert.Equal(new Color(1f, 0.5f, 0.5f, 0.5f), p.Color);

        // Twelve frames after birth the age is 0.75: size 0.4 * 0.25 = 0.1, and a colour halfway
        // between opaque red and blue at alpha 0.
        Host.Step(8);
        p = bubbles.Particles[0];
        Assert.Equal(0.1f, p.Size, 5);
        Assert.Equal(0.5f, p.Color.r, 5);
        Assert.Equal(0.5f, p.Color.b, 5);
        Assert.Equal(0.5f, p.Color.a, 5);
    }

    [Fact]
    public void Living_particles_never_exceed_the_maximum()
    {
        // This rate asks for 62.5 particles a frame, so the limit is already met in the first one.
        var drops = Load("rate: 1000\nmaxParticles: 20\nlifetime: [10, 10]");
        Host.Step(10);
        Assert.Equal(20, drops.ParticleCount);
    }

    [Fact]
    public void The_draws_place_the_system_sprite_on_each_particle_at_its_size()
    {
        var drops = Load("rate: 32\nstartSpeed: [0, 0]\nstartSize: [0.5, 0.5]\nsortingOrder: 4\nlifetime: [5, 5]", "[1, 2, 3]");
        Host.Step(2);
        var draws = new List<ParticleDraw>();
        Host.Runtime.Particles.CollectDraws(draws);

        // Two particles a frame for two frames, with one draw for each.
        Assert.Equal(4, draws.Count);
        var d = draws[0];
        Assert.Equal("box", d.Sprite.Name);
        Assert.Equal(4, d.SortingOrder);
        Assert.Equal(3f, d.Z);
        // The 1-unit sprite scaled to half a unit, on the particle.
        var corner = Vector3.Transform(new Vector3(0.5f, 0.5f, 0), d.Transform);
        Assert.Equal(new Vector3(1.25f, 2.25f, 3f), corner);

        // No frame runs between this and the next collection, so the inactive system must drop out
        // of the draws at once.
        Host.Find("Octopus").SetActive(false);
        draws.Clear();
        Host.Runtime.Particles.CollectDraws(draws);
        Assert.Empty(draws);
    }

    [Fact]
    public void A_destroyed_system_leaves_the_simulation()
    {
        Load("rate: 16");
        Host.Runtime.Destroy(Host.Find("Octopus"));
        Host.Step();
        Assert.Empty(Host.Runtime.Particles.Systems);
    }
}
