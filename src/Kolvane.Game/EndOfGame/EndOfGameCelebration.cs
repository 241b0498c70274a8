using System.Numerics;
using Kolvane.Platform;
using Kolvane.Platform.Scene;

namespace Kolvane.Game.EndOfGame;

/// <summary>
/// The celebration on the solved target: a warm pulsing glow, rings that rise from the cell and fade, and
/// sparkles that circle it and twinkle. Sizes are in cell units; <see cref="FitToCell"/> scales the whole effect.
/// It animates only while its object is shown, at <see cref="FramesPerSecond"/> (enough for a glow), and after
/// <see cref="PlaySeconds"/> eases within a second into a still look that it keeps: a won board then costs no
/// more than a still one.
/// </summary>
public sealed class EndOfGameCelebration : Behaviour
{
    public const int DrawOrder = 400;

    public const double FramesPerSecond = 30;

    public const double PlaySeconds = 4.5;

    /// <summary>From this time on the effect stands still.</summary>
    public const double SettleSeconds = PlaySeconds + EaseSeconds;

    private const double EaseSeconds = 1.0;
    private const int RingCount = 3;
    private const int SparkleCount = 8;
    private const double RingPeriod = 1.8;
    private const int RingSizeSteps = 24;
    private static readonly Rgba Gold = new(1f, 0.82f, 0.3f, 1f);
    private static readonly Rgba Pale = new(1f, 0.97f, 0.8f, 1f);

    private readonly List<SpriteRenderer> rings = new();
    private readonly List<SpriteRenderer> sparkles = new();
    private SpriteRenderer? glow;
    private double startTime;
    private long shownFrame = -1;

    /// <summary>True once the effect has reached its still look.</summary>
    public bool IsSettled => shownFrame >= SettledFrame;

    private static long SettledFrame => (long)Math.Ceiling(SettleSeconds * FramesPerSecond);

    /// <summary>Scales the effect to a cell of this world width.</summary>
    public void FitToCell(float cellWorldWidth)
    {
        var s = Math.Max(cellWorldWidth, 0.0001f);
        GameObject.LocalScale = new Vector2(s, s);
    }

    /// <summary>Builds the effect's pictures below its object once.</summary>
    public void EnsureBuilt()
    {
        if (glow is not null)
        {
            return;
        }

        glow = AddSprite("CelebrationGlow", "glow", 3.6f, DrawOrder);
        for (var i = 0; i < RingCount; i++)
        {
            rings.Add(AddSprite("CelebrationRing" + i, "circlering", 1f, DrawOrder + 1));
        }

        for (var i = 0; i < SparkleCount; i++)
        {
            sparkles.Add(AddSprite("CelebrationSparkle" + i, "sparkle", 0.55f, DrawOrder + 2));
        }

        Animate(0);
    }

    protected override void Awake() => EnsureBuilt();

    protected override void OnEnable()
    {
        startTime = SceneClock.Time;
        shownFrame = -1;
        Show(0);
    }

    protected override void Update()
    {
        if (!IsSettled)
        {
            Show(SceneClock.Time - startTime);
        }
    }

    // The look changes only from one animation frame to the next, so frames between them draw nothing.
    private void Show(double t)
    {
        var frame = Math.Min((long)Math.Floor(Math.Max(t, 0) * FramesPerSecond), SettledFrame);
        if (frame == shownFrame)
        {
            return;
        }

        shownFrame = frame;
        Animate(frame / FramesPerSecond);
    }

    private void Animate(double t)
    {
        if (glow is null)
        {
            return;
        }

        // 0 while the effect plays, 1 once it stands still; the still look is the play's at its end, eased out.
        var ease = Math.Clamp((t - PlaySeconds) / EaseSeconds, 0, 1);
        ease = ease * ease * (3 - 2 * ease);
        // Motion slows to a halt: the clock of the motion stops half-way through the easing.
        const double end = PlaySeconds + EaseSeconds * 0.5;
        var at = Math.Min(t, end);
        var pulse = 0.5 + 0.5 * Math.Sin(at * Math.PI * 2 / 1.2);
        glow.Color = Gold.WithAlpha((float)Lerp(0.28 + 0.2 * pulse, 0.4, ease));

        for (var i = 0; i < rings.Count; i++)
        {
            var phase = (at / RingPeriod + (double)i / rings.Count) % 1.0;
            // Sizes move in steps so the host's pictures are made once per step, not once per frame.
            var step = Math.Floor(phase * RingSizeSteps) / RingSizeSteps;
            var size = (float)(1.05 + 2.1 * step);
            rings[i].Size = new Vector2(size, size);
            rings[i].Color = Gold.WithAlpha((float)(0.95 * (1 - phase) * (1 - phase) * (1 - ease)));
            rings[i].Enabled = ease < 1;
        }

        for (var i = 0; i < sparkles.Count; i++)
        {
            var still = i * Math.PI * 2 / sparkles.Count;
            var angle = Lerp(at * 0.9 + still, end * 0.9 + still, ease);
            var radius = Lerp(0.95 + 0.12 * Math.Sin(at * 2.2 + i), 0.98, ease);
            sparkles[i].GameObject.LocalPosition = new Vector2((float)(Math.Cos(angle) * radius), (float)(Math.Sin(angle) * radius * 0.92));
            var twinkle = 0.5 + 0.5 * Math.Sin(at * 5.0 + i * 1.7);
            sparkles[i].Color = (i % 2 == 0 ? Pale : Gold).WithAlpha((float)Lerp(0.35 + 0.65 * twinkle, 0.85, ease));
        }
    }

    private static double Lerp(double a, double b, double t) => a + (b - a) * t;

    private SpriteRenderer AddSprite(string name, string picture, float size, int order)
    {
        var obj = GameObject.FindChild(name) ?? new SceneObject(name, GameObject);
        var sprite = obj.GetComponent<SpriteRenderer>() ?? obj.AddComponent<SpriteRenderer>();
        sprite.PictureId = picture;
        sprite.Size = new Vector2(size, size);
        sprite.SortingOrder = order;
        return sprite;
    }
}
