/*
 * Loads a particle system with one of several fixed looks. Apply first puts a group of optional
 * settings back to neutral values, then a switch writes the numbers of the chosen look. It only
 * writes settings: living particles and the playback clock stay as they are, and ParticleSystem
 * reads the new values when it next simulates or emits. ParticleSystem.Create calls it before
 * adding the component to its object.
 */
using System.Numerics;

namespace Crushfield.Platform.Rendering;

/// <summary>
/// Each value has its own case in ParticlePresets.Apply. The switch there has no default, so a
/// value without a case would get just the shared resets.
/// </summary>
public enum ParticlePreset { Sparks, Smoke, Flames, Rain, Snow, CoinBurst, Dust, Explosion, Confetti, NitroFlame }

/// <summary>Ready-made looks for the game's effects; tweak the fields afterwards as needed.</summary>
public static class ParticlePresets
{
    /// <summary>
    /// Leaves PlayOnAwake, SimulationSpace and UseUnscaledTime as the caller set them.
    /// </summary>
    public static void Apply(ParticleSystem ps, ParticlePreset preset)
    {
        // The cases add to this list, so without clearing it a second Sparks call would queue two
        // bursts of 40.
        ps.Bursts.Clear();
        ps.StartColorAlt = null;
        ps.ColorOverLifetime = null;
        ps.BoxDirection = Vector3.UnitY;
        // Neutral values: a size factor of 1 keeps the size, and zero drag keeps the velocity
        // multiplier at 1.
        ps.EndSizeFactor = 1; ps.GravityModifier = 0; ps.Drag = 0; ps.StartSpin = 0; ps.Additive = false;
        ps.RenderMode = ParticleRenderMode.Billboard;
        switch (preset)
        {
            case ParticlePreset.Sparks:
                // With no steady emission, the burst at time 0 is the whole effect. Emission ends
                // at 0.6 s, but sparks live up to 0.7 s, so IsPlaying can stay true a little
                // longer.
                ps.Duration = 0.6f; ps.Loop = false; ps.EmissionRate = 0;
                ps.Bursts.Add(new(0, 40));
                ps.StartLifetime = new(0.3f, 0.7f); ps.StartSpeed = new(4, 9); ps.StartSize = new(0.05f, 0.1f);
                ps.StartColor = new(1f, 0.9f, 0.5f); ps.StartColorAlt = new(1f, 0.55f, 0.1f);
                ps.ColorOverLifetime = (Color.White, new Color(1, 0.3f, 0.05f, 0));
                ps.GravityModifier = 1.2f; ps.Shape = ParticleShape.Sphere; ps.Radius = 0.2f;
                // The cap is scaled by the quality budget and can cut the burst: a budget of 0.25
                // leaves room for 20 of the 40 sparks.
                ps.RenderMode = ParticleRenderMode.StretchedBillboard; ps.Additive = true; ps.MaxParticles = 80;
                break;
            case ParticlePreset.Smoke:
                // Looping only wraps the clock, so the stream has no gap every 5 s. At most about
                // 12 × 2.5 = 30 puffs live at once, half the cap.
                ps.Duration = 5; ps.Loop = true; ps.EmissionRate = 12;
                ps.StartLifetime = new(1.5f, 2.5f); ps.StartSpeed = new(0.8f, 1.6f); ps.StartSize = new(0.5f, 0.8f);
                ps.StartColor = new(0.25f, 0.25f, 0.25f, 0.7f); ps.StartColorAlt = new(0.45f, 0.45f, 0.45f, 0.6f);
                ps.ColorOverLifetime = (Color.White, new Color(1, 1, 1, 0));
                // Negative gravity gives a lift of about 0.49 m/s², while drag slows the puff and
                // it swells to three times its size.
                ps.EndSizeFactor = 3f; ps.GravityModifier = -0.05f; ps.Drag = 0.5f;
                ps.Shape = ParticleShape.Cone; ps.ConeAngle = 15; ps.Radius = 0.3f; ps.MaxParticles = 60;
                ps.StartSpin = new(-40, 40);
                break;
            case ParticlePreset.Flames:
                ps.Duration = 5; ps.Loop = true; ps.EmissionRate = 40;
                ps.StartLifetime = new(0.4f, 0.8f); ps.StartSpeed = new(1.5f, 3f); ps.StartSize = new(0.35f, 0.6f);
                ps.StartColor = new(1f, 0.85f, 0.3f); ps.StartColorAlt = new(1f, 0.5f, 0.1f);
                ps.ColorOverLifetime = (Color.White, new Color(0.8f, 0.1f, 0.02f, 0));
                ps.EndSizeFactor = 0.3f; ps.Shape = ParticleShape.Cone; ps.ConeAngle = 12; ps.Radius = 0.3f;
                ps.Additive = true; ps.MaxParticles = 80;
                break;
            case ParticlePreset.NitroFlame:
                // Must come first: it runs the resets and writes fields overridden below. Additive
                // blending, the cone shape, the shrinking size and the cap of 80 carry over from
                // Flames.
                Apply(ps, ParticlePreset.Flames);
                ps.StartColor = new(0.5f, 0.7f, 1f); ps.StartColorAlt = new(0.9f, 0.95f, 1f);
                ps.ColorOverLifetime = (Color.White, new Color(0.2f, 0.3f, 1f, 0));
                ps.StartSpeed = new(5, 8); ps.StartLifetime = new(0.15f, 0.3f); ps.StartSize = new(0.2f, 0.35f);
                ps.ConeAngle = 6; ps.Radius = 0.08f; ps.EmissionRate = 80;
                break;
            case ParticlePreset.Rain:
                // About 900 drops live at once at the longest lifetime, so the cap must stay near
                // 1000 or the rain thins out.
                ps.Duration = 5; ps.Loop = true; ps.EmissionRate = 900;
                ps.StartLifetime = new(0.8f, 1f); ps.StartSpeed = new(16, 20); ps.StartSize = new(0.02f, 0.03f);
                ps.StartColor = new(0.7f, 0.78f, 0.9f, 0.55f);
                // Drops start in a thin, wide slab around the object and fall roughly 13 to 21
                // units before dying, so the object's height decides whether they reach the
                // ground.
                ps.Shape = ParticleShape.Box; ps.BoxSize = new Vector3(50, 0.5f, 50); ps.BoxDirection = -Vector3.UnitY;
                ps.GravityModifier = 0.2f; ps.RenderMode = ParticleRenderMode.StretchedBillboard; ps.MaxParticles = 1000;
                break;
            case ParticlePreset.Snow:
                // Lifetimes average 6 s, giving about 960 flakes. When the cap is reached,
                // EmitCount drops the surplus.
                ps.Duration = 5; ps.Loop = true; ps.EmissionRate = 160;
                ps.StartLifetime = new(5f, 7f); ps.StartSpeed = new(1.2f, 2f); ps.StartSize = new(0.06f, 0.12f);
                ps.StartColor = new(1, 1, 1, 0.9f);
                ps.Shape = ParticleShape.Box; ps.BoxSize = new Vector3(50, 0.5f, 50); ps.BoxDirection = -Vector3.UnitY;
                ps.StartSpin = new(-90, 90); ps.MaxParticles = 1000;
                break;
            case ParticlePreset.CoinBurst:
                ps.Duration = 1f; ps.Loop = false; ps.EmissionRate = 0;
                ps.Bursts.Add(new(0, 18));
                ps.StartLifetime = new(0.6f, 1f); ps.StartSpeed = new(3, 6); ps.StartSize = new(0.12f, 0.2f);
                ps.StartColor = new(1f, 0.84f, 0.15f); ps.StartColorAlt = new(1f, 0.95f, 0.5f);
                ps.ColorOverLifetime = (Color.White, new Color(1, 1, 1, 0));
                // Full gravity: a coin thrown straight up at 6 peaks after about 0.6 s, then
                // falls.
                ps.GravityModifier = 1f; ps.Shape = ParticleShape.Cone; ps.ConeAngle = 35;
                ps.RenderMode = ParticleRenderMode.Cube; ps.StartSpin = new(-360, 360); ps.MaxParticles = 40;
                break;
            case ParticlePreset.Dust:
                ps.Duration = 5; ps.Loop = true; ps.EmissionRate = 15;
                ps.StartLifetime = new(0.8f, 1.4f); ps.StartSpeed = new(0.3f, 1f); ps.StartSize = new(0.3f, 0.5f);
                ps.StartColor = new(0.55f, 0.45f, 0.32f, 0.5f);
                ps.ColorOverLifetime = (Color.White, new Color(1, 1, 1, 0));
                ps.EndSizeFactor = 2.5f; ps.Drag = 1f; ps.Shape = ParticleShape.Cone; ps.ConeAngle = 60; ps.Radius = 0.4f;
                ps.MaxParticles = 50;
                break;
            case ParticlePreset.Explosion:
                ps.Duration = 1.5f; ps.Loop = false; ps.EmissionRate = 0;
                ps.Bursts.Add(new(0, 60));
                ps.StartLifetime = new(0.5f, 1.2f); ps.StartSpeed = new(3, 8); ps.StartSize = new(0.6f, 1.2f);
                ps.StartColor = new(1f, 0.8f, 0.3f); ps.StartColorAlt = new(1f, 0.4f, 0.1f);
                ps.ColorOverLifetime = (Color.White, new Color(0.2f, 0.2f, 0.2f, 0));
                // Drag of 2 stops even the fastest pieces within about 4 units of their start.
                ps.EndSizeFactor = 2f; ps.Drag = 2f; ps.Shape = ParticleShape.Sphere; ps.Radius = 0.5f;
                ps.Additive = true; ps.MaxParticles = 100;
                break;
            case ParticlePreset.Confetti:
                ps.Duration = 2f; ps.Loop = false; ps.EmissionRate = 0;
                ps.Bursts.Add(new(0, 70));
                ps.StartLifetime = new(1.5f, 2.5f); ps.StartSpeed = new(5, 9); ps.StartSize = new(0.08f, 0.14f);
                // Each piece gets a random blend of the two colours, so purples appear too. With
                // no colour over life, pieces keep their colour until they vanish.
                ps.StartColor = new(1f, 0.2f, 0.3f); ps.StartColorAlt = new(0.2f, 0.6f, 1f);
                ps.GravityModifier = 0.5f; ps.Drag = 1f; ps.Shape = ParticleShape.Cone; ps.ConeAngle = 30;
                ps.RenderMode = ParticleRenderMode.Cube; ps.StartSpin = new(-400, 400); ps.MaxParticles = 100;
                break;
        }
    }
}
