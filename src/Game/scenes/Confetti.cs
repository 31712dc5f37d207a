using System.Numerics;
using HerdRun.Platform;

namespace HerdRun.Game.Scenes;

/// <summary>
/// Screen confetti for a finished level: paper bits shot up from both bottom corners that flutter down over
/// everything. A burst when the crowd crosses the finish and another when the level-complete panel shows.
/// Its own random numbers, so a celebration never changes how a seeded run plays.
/// </summary>
public sealed class Confetti : Behaviour
{
    public struct Piece
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Angle;
        public float Spin;
        public float Size;
        public float Age;
        public float Life;
        public Rgba Color;
    }

    [Slot] public static Confetti? ins;

    public int perBurst = 140;
    public float gravity = 900f;
    public Rgba[] colors =
    [
        Rgba.Hex(0xff4f9a), Rgba.Hex(0xffc93c), Rgba.Hex(0x3ccf6e), Rgba.Hex(0x3a86ff), Rgba.Hex(0xa05cff), Rgba.Hex(0xff9f1c),
    ];

    [NotCopied] private readonly List<Piece> _pieces = new();
    [NotCopied] private uint _noise = 0x2545F491;
    [NotCopied] private bool _panelBurst;

    public IReadOnlyList<Piece> Pieces => _pieces;

    protected override void OnFirstFrame() => ins = this;

    public void Burst()
    {
        float w = InputState.ReferenceWidth, h = InputState.ReferenceHeight;
        for (int i = 0; i < perBurst; i++)
        {
            bool left = i % 2 == 0;
            // Up and in from a corner, fanned out so the bits cover the middle of the screen.
            float angle = MathF.PI * (left ? Range(0.28f, 0.46f) : Range(0.54f, 0.72f));
            float speed = Range(1400f, 2300f);
            _pieces.Add(new Piece
            {
                Position = new Vector2(left ? Range(-20f, 60f) : w - Range(-20f, 60f), h * Range(0.72f, 0.82f)),
                Velocity = new Vector2(MathF.Cos(angle), -MathF.Sin(angle)) * speed,
                Angle = Range(0, MathF.Tau),
                Spin = Range(-9f, 9f),
                Size = Range(26f, 46f),
                Life = Range(2.2f, 3.4f),
                Color = colors.Length == 0 ? Rgba.White : colors[(int)Range(0, colors.Length - 0.001f)],
            });
        }
    }

    protected override void OnFrame()
    {
        if (!_panelBurst && GameManager.instance.IsLive() && GameManager.instance!.LevelComplete is { ActiveSelf: true })
        {
            _panelBurst = true;
            Burst();
        }
        // Real time: the bits keep falling over a paused game.
        float dt = MathF.Min(Time.RealFrameTime, 0.1f);
        for (int i = _pieces.Count - 1; i >= 0; i--)
        {
            var p = _pieces[i];
            p.Age += dt;
            if (p.Age >= p.Life || p.Position.Y > InputState.ReferenceHeight + 100)
            {
                _pieces.RemoveAt(i);
                continue;
            }
            // Paper: heavy drag, so the fast shot soon turns into a slow sideways flutter.
            p.Velocity.Y += gravity * dt;
            p.Velocity *= MathF.Exp(-2.2f * dt);
            p.Position += (p.Velocity + new Vector2(90f * MathF.Sin(p.Age * 5f + p.Spin), 0)) * dt;
            p.Angle += p.Spin * dt;
            _pieces[i] = p;
        }
    }

    private float Range(float min, float max)
    {
        _noise ^= _noise << 13;
        _noise ^= _noise >> 17;
        _noise ^= _noise << 5;
        return min + (max - min) * (_noise / (float)uint.MaxValue);
    }
}
