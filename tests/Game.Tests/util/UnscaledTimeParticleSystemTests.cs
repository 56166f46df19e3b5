/*
 * Checks that UnscaledTimeParticleSystem advances an effect and its child systems by real frame
 * time while the game clock stands still. Effect builds a root system with one child, with or
 * without the driver, and the version without it is the control that must not move.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering.Particles;
using Tesk;

namespace Game.Tests.Util;

public sealed class UnscaledTimeParticleSystemTests
{
    [Fact]
    public void The_effect_and_its_child_systems_play_on_real_time_while_game_time_is_stopped()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        host.Runtime.Clock.TimeScale = 0f;
        var (effect, own, child) = Effect();
        var (_, still, _) = Effect(withDriver: false);

        effect.SetActive(true);
        host.Step(5);

        Assert.Equal(0.5f, own.Time, 3);
        Assert.Equal(0.5f, child.Time, 3);
        // Five frames of 0.1 s make 0.5 s, and at 10 particles per second that gives 5.
        Assert.Equal(5, own.ParticleCount);
        Assert.Equal(0f, still.Time);

        // Deactivation ends the driver; reactivation starts the effect over. Like the system's own
        // step, the frame it is activated in counts (here the last 0.1 s one), then two more.
        effect.SetActive(false);
        host.Step(3);
        Assert.Equal(0, own.ParticleCount);
        effect.SetActive(true);
        host.Step(2);
        Assert.Equal(0.3f, own.Time, 3);
    }

    private static (GameObject Root, ParticleSystem Own, ParticleSystem Child) Effect(bool withDriver = true)
    {
        var root = new GameObject("effect");
        // The root stays inactive until the child and the driver are attached, so activation
        // starts a complete effect.
        root.SetActive(false);
        var own = root.AddComponent<ParticleSystem>();
        own.rateOverTime = 10f;
        var childObject = new GameObject("sparks");
        childObject.Transform.SetParent(root.Transform);
        var child = childObject.AddComponent<ParticleSystem>();
        if (withDriver)
        {
            root.AddComponent<UnscaledTimeParticleSystem>();
        }
        else
        {
            // The control has to be active too, otherwise its time would stay at zero for the
            // wrong reason.
            root.SetActive(true);
        }

        return (root, own, child);
    }
}
