/*
 * Builds the bullet impact in code and registers it in the catalogue under the path that
 * SnipeController names. BuildBulletImpact makes a root particle system for the dust and a child
 * one for the sparks, runs both through Burst for the settings they share, and gives them one
 * material drawn by SoftDot. The root owns the effect: its stop action removes it together with
 * the child.
 */
using Kestrel;

namespace Stillshot.Content;

/// <summary>
/// The effect a bullet leaves where it strikes, "Effects/BulletImpact": a puff of dust and a
/// spray of sparks in one burst, gone by itself after about half a second.
/// </summary>
public static partial class StillshotContent
{
    /// <summary>
    /// Taken from the controller's own constant, so the registered path and the one it asks for
    /// cannot drift apart.
    /// </summary>
    public const string BulletImpactPath = SnipeController.ImpactEffect;
    /// <summary>How long the impact lives, in seconds.</summary>
    public const float BulletImpactDuration = 0.6f;

    static void AddEffects(ContentCatalog content) => content.AddTemplate(BulletImpactPath, BuildBulletImpact);

    static SceneObject BuildBulletImpact()
    {
        var dot = SoftDot();
        var root = SceneObject.CreateTemplate("BulletImpact", typeof(ParticleSystem));
        var dust = root.GetComponent<ParticleSystem>()!;
        // The longest dust lifetime, 0.6 s, equals BulletImpactDuration; keep the two in step when
        // changing either.
        Burst(dust, 12, new ParticleRange(0.35f, 0.6f), new ParticleRange(0.8f, 2.4f), new ParticleRange(0.14f, 0.32f),
            new ColorRange(new Color(0.62f, 0.56f, 0.48f, 0.9f), new Color(0.45f, 0.4f, 0.34f, 0.9f)), 0.25f, dot);
        dust.sizeOverLifetime.enabled = true;
        dust.sizeOverLifetime.size = AnimationCurve.Linear(0f, 0.6f, 1f, 1.6f);
        // the root goes once it and its sparks are done
        dust.main.stopAction = ParticleSystemStopAction.Destroy;

        var sparksObject = SceneObject.CreateChild(root, "Sparks", false, typeof(ParticleSystem));
        var sparks = sparksObject.GetComponent<ParticleSystem>()!;
        Burst(sparks, 14, new ParticleRange(0.1f, 0.25f), new ParticleRange(3.5f, 8f), new ParticleRange(0.03f, 0.07f),
            new ColorRange(new Color(1f, 0.95f, 0.7f), new Color(1f, 0.7f, 0.25f)), 1.2f, dot);
        return root;
    }

    static void Burst(ParticleSystem ps, int count, ParticleRange lifetime, ParticleRange speed, ParticleRange size, ColorRange color, float gravity, Material material)
    {
        var main = ps.main;
        main.duration = BulletImpactDuration;
        main.loop = false;
        main.playOnAwake = true;
        main.startLifetime = lifetime;
        main.startSpeed = speed;
        main.startSize = size;
        main.startColor = color;
        main.gravityModifier = gravity;
        main.simulationSpace = ParticleSystemSimulationSpace.World;
        main.maxParticles = count;
        // With no steady rate, the burst at time 0 is the only source of particles, and
        // maxParticles equals its count, so the whole burst fits.
        ps.emission.rateOverTime = 0f;
        ps.emission.bursts.Add(new ParticleBurst(0f, count));
        ps.shape.shapeType = ParticleSystemShapeType.Sphere;
        ps.shape.radius = 0.05f;
        ps.colorOverLifetime.enabled = true;
        // The gradient stays white and only its alpha falls, so particles fade without losing
        // their tint.
        ps.colorOverLifetime.color = Gradient.Fade(Color.white, new Color(1f, 1f, 1f, 0f));
        ps.material = material;
    }

    /// <summary>A round, soft-edged white dot for the particles, drawn here.</summary>
    static Material SoftDot()
    {
        const int size = 32;
        var texture = new Texture2D(size, size, "SoftDot");
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp(1f - r, 0f, 1f);
                // The factor a * a * (3 - 2a) smooths the edge: half way out a is 0.5 and alpha is
                // 127, while at the corner pixel r is about 1.37, so a clamps to 0 and the
                // square's corners stay clear.
                texture.SetPixel(x, y, new Color32(255, 255, 255, (byte)(255f * a * a * (3f - 2f * a))));
            }
        texture.Apply();
        return new Material(Shader.standard, "SoftDot") { mainTexture = texture };
    }
}
