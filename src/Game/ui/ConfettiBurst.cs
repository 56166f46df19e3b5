using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Cairnix.UI;

/// <summary>
/// Confetti over the HUD: each time its object is activated, its pieces (pictures under it, made by
/// the scene) shoot out of the cannons, tumble, flutter, fall and fade; when the last one is gone
/// the object hides itself. Restarting it (deactivate, activate) fires again. Positions and speeds
/// are canvas units relative to the object; time is scaled game time. Nothing is allocated after
/// the first burst. Main thread only.
/// </summary>
public sealed class ConfettiBurst : Component
{
    public Image[] pieces = [];

    /// <summary>Where the cannons stand, relative to the object; the pieces are shared out among them in turn.</summary>
    public Vector2[] origins = [Vector2.Zero];

    /// <summary>Direction of each cannon, degrees from the right (90 straight up).</summary>
    public float[] aims = [90f];

    public float spreadDegrees = 22f;
    public float minSpeed = 1600f;
    public float maxSpeed = 2600f;
    public float gravity = 1900f;

    /// <summary>Share of the speed lost per second to the air.</summary>
    public float drag = 1.4f;
    public float minLifetime = 1.6f;
    public float maxLifetime = 2.4f;

    /// <summary>Share of each piece's life over which it fades at the end.</summary>
    public float fadeShare = 0.3f;
    public Color[] colors = [Color.White];

    private Piece[] _state = [];
    private int _alive;

    /// <summary>Pieces still in the air.</summary>
    public int Alive => _alive;

    protected override void OnEnable()
    {
        if (_state.Length != pieces.Length)
        {
            _state = new Piece[pieces.Length];
        }

        var random = Runtime.Random;
        for (var i = 0; i < pieces.Length; i++)
        {
            var cannon = origins.Length == 0 ? 0 : i % origins.Length;
            var aim = (aims.Length == 0 ? 90f : aims[cannon % aims.Length]) + random.Range(-spreadDegrees, spreadDegrees);
            var rad = aim * MathUtil.Deg2Rad;
            var speed = random.Range(minSpeed, maxSpeed);
            _state[i] = new Piece
            {
                position = origins.Length == 0 ? Vector2.Zero : origins[cannon],
                velocity = new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * speed,
                angle = random.Range(0f, 360f),
                spin = random.Range(-540f, 540f),
                flutter = random.Range(0f, MathF.Tau),
                flutterSpeed = random.Range(6f, 14f),
                life = random.Range(minLifetime, maxLifetime),
                age = 0f,
            };

            var piece = pieces[i];
            piece.color = colors.Length == 0 ? Color.White : colors[random.Range(0, colors.Length)];
            piece.GameObject.SetActive(true);
            Place(piece, in _state[i]);
        }

        _alive = pieces.Length;
    }

    protected override void Update()
    {
        var dt = Runtime.Clock.DeltaTime;
        if (dt <= 0f)
        {
            return;
        }

        var keep = MathF.Max(0f, 1f - (drag * dt));
        for (var i = 0; i < _state.Length; i++)
        {
            ref var p = ref _state[i];
            if (p.age >= p.life)
            {
                continue;
            }

            p.age += dt;
            if (p.age >= p.life)
            {
                pieces[i].GameObject.SetActive(false);
                _alive--;
                continue;
            }

            p.velocity.Y -= gravity * dt;
            p.velocity *= keep;
            p.position += p.velocity * dt;
            p.angle += p.spin * dt;
            p.flutter += p.flutterSpeed * dt;
            Place(pieces[i], in p);
        }

        if (_alive <= 0)
        {
            GameObject.SetActive(false);
        }
    }

    protected override void OnDisable()
    {
        for (var i = 0; i < pieces.Length; i++)
        {
            pieces[i].GameObject.SetActive(false);
        }

        _alive = 0;
    }

    private void Place(Image piece, in Piece p)
    {
        var rect = (RectTransform)piece.Transform;
        rect.AnchoredPosition = p.position;
        rect.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, p.angle * MathUtil.Deg2Rad);

        // Paper turning over: the piece narrows and widens as it tumbles.
        rect.LocalScale = new Vector3(MathF.Abs(MathF.Cos(p.flutter)) * 0.8f + 0.2f, 1f, 1f);
        var fadeFrom = p.life * (1f - fadeShare);
        var alpha = p.age <= fadeFrom ? 1f : MathF.Max(0f, 1f - ((p.age - fadeFrom) / (p.life - fadeFrom)));
        piece.color = piece.color.WithAlpha(alpha);
    }

    private struct Piece
    {
        public Vector2 position;
        public Vector2 velocity;
        public float angle;
        public float spin;
        public float flutter;
        public float flutterSpeed;
        public float life;
        public float age;
    }
}
