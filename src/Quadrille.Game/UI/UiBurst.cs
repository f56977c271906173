using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Rendering;
using Quadrille.Engine.UI;

namespace Quadrille.Game.UI;

/// <summary>
/// A burst of small pieces on a canvas (confetti, a popped bubble): each time the object is switched on, the pieces
/// fly out from its centre, fall, spin and fade. The world's particles draw under the canvases, so the UI has its own.
/// </summary>
public sealed class UiBurst : Component
{
    public int count = 24;
    public List<string> spriteIds = ["white"];
    public List<Color> colors = [Color.White];
    public Vector2 pieceSize = new(18f, 10f);

    /// <summary>Launch speed range in canvas units a second, and the spread of directions around straight up.</summary>
    public Vector2 speed = new(500f, 1100f);
    public float spreadDegrees = 160f;
    public float gravity = 1600f;
    public float lifetime = 1.2f;
    public float spinDegrees = 540f;

    private readonly List<Piece> _pieces = [];
    private float _age;

    private sealed class Piece
    {
        public required Image Image;
        public Vector2 Velocity;
        public float Spin;
        public Color Color;
    }

    /// <summary>Pieces still flying.</summary>
    public int LivePieces => _age < lifetime ? _pieces.Count(p => p.Image.Enabled) : 0;

    protected override void OnEnable()
    {
        while (_pieces.Count < count) _pieces.Add(MakePiece(_pieces.Count));
        var random = World.Random;
        _age = 0f;
        foreach (var piece in _pieces)
        {
            var angle = (90f + random.Range(-spreadDegrees / 2f, spreadDegrees / 2f)) * MathF.PI / 180f;
            piece.Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * random.Range(speed.X, speed.Y);
            piece.Spin = random.Range(-spinDegrees, spinDegrees);
            piece.Color = colors[random.Range(0, colors.Count)];
            piece.Image.Color = piece.Color;
            piece.Image.Enabled = true;
            piece.Image.Transform.LocalPosition = Vector3.Zero;
            piece.Image.Transform.LocalEulerZ = random.Range(0f, 360f);
        }
    }

    protected override void Update()
    {
        if (_age >= lifetime) return;
        var dt = World.Clock.UnscaledDeltaTime;
        _age += dt;
        var fade = Math.Clamp(1f - (_age / lifetime - 0.6f) / 0.4f, 0f, 1f);
        foreach (var piece in _pieces)
        {
            piece.Velocity.Y -= gravity * dt;
            var t = piece.Image.Transform;
            t.LocalPosition += new Vector3(piece.Velocity * dt, 0f);
            t.LocalEulerZ += piece.Spin * dt;
            piece.Image.Color = piece.Color with { A = piece.Color.A * fade };
            if (_age >= lifetime) piece.Image.Enabled = false;
        }
    }

    private Piece MakePiece(int index)
    {
        var obj = new GameObject("Piece" + index, Transform);
        var rect = obj.AddComponent<RectTransform>();
        rect.SizeDelta = pieceSize;
        var image = obj.AddComponent<Image>();
        image.Sprite = new Sprite(spriteIds[index % spriteIds.Count]);
        image.RaycastTarget = false;
        image.Enabled = false;
        return new Piece { Image = image };
    }
}
