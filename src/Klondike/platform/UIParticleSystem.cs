using System.Numerics;

namespace Klondike.Platform;

/// <summary>
/// Draws the particles of a particle system as part of the UI: every frame it moves the system on in real time
/// and, when asked, fills a mesh with one textured, coloured, turned square per living particle, with flip-book
/// frames from a texture sheet. The buffers are made once and reused.
/// </summary>
public sealed class UIParticleSystem : Component
{
#pragma warning disable IDE1006 // the names the layout gives these settings
    public Sprite? particleTexture;
    public Sprite? particleSprite;
#pragma warning restore IDE1006
    internal SceneObject? _transform;
    internal ParticleSystem? _particleSystem;
    private Particle[]? _particles;
    private readonly UIVertex[] _quad = new UIVertex[4];
    private Vector4 _uv;
    private TextureSheetAnimation? _textureSheetAnimation;
    private int _textureSheetAnimationFrames;
    private Vector2 _textureSheedAnimationFrameSize;
    private bool _dirty = true;

    /// <summary>The canvas's scale factor, by which a shape-scaled system's positions are divided.</summary>
    public float CanvasScaleFactor = 1f;

    /// <summary>The mesh the backend draws, filled by <see cref="OnPopulateMesh"/>.</summary>
    public UIMesh Mesh { get; } = new();

    /// <summary>The texture every quad shows: the texture, else the sprite's, else none.</summary>
    public Sprite? MainTexture => particleTexture ?? particleSprite;

    public override void Awake()
    {
        if (!Initialize()) Enabled = false;
    }

    /// <summary>Finds the particle system, sizes the buffer and takes the texture rectangle and the sheet's frames.</summary>
    public bool Initialize()
    {
        _transform ??= Owner;
        if (_particleSystem == null)
        {
            _particleSystem = Owner.GetComponent<ParticleSystem>();
            if (_particleSystem == null) return false;
            _particleSystem.ScalingMode = ParticleScaling.Local;
            _particles = null;
        }
        // The element moves the system on itself, in real time.
        _particleSystem.SelfSimulate = false;
        _particles ??= new Particle[_particleSystem.MaxParticles];
        if (particleTexture != null) _uv = new Vector4(0, 0, 1, 1);
        else if (particleSprite != null) _uv = new Vector4(0, 0, 1, 1);
        _textureSheetAnimation = _particleSystem.TextureSheet;
        _textureSheetAnimationFrames = 0;
        _textureSheedAnimationFrameSize = Vector2.Zero;
        if (_textureSheetAnimation.Enabled)
        {
            _textureSheetAnimationFrames = _textureSheetAnimation.TilesX * _textureSheetAnimation.TilesY;
            _textureSheedAnimationFrameSize = new Vector2(1f / _textureSheetAnimation.TilesX, 1f / _textureSheetAnimation.TilesY);
        }
        return true;
    }

    public override void Update()
    {
        var system = _particleSystem!;
        if (!system.IsPlaying && system.LivingCount == 0)
        {
            if (Mesh.VertexCount > 0) SetAllDirty();
            return;
        }
        system.Simulate(Scene.Clock.UnscaledDeltaTime);
        SetAllDirty();
        Scene.RequestNextFrame();
    }

    private void SetAllDirty()
    {
        _dirty = true;
        Scene.MarkChanged();
    }

    /// <summary>The backend's call before drawing: refills the mesh when the element was marked dirty.</summary>
    public UIMesh CurrentMesh()
    {
        if (_dirty)
        {
            OnPopulateMesh(Mesh);
            _dirty = false;
        }
        return Mesh;
    }

    /// <summary>One quad per living particle, in buffer order, in the space of the element's transform.</summary>
    public void OnPopulateMesh(UIMesh vh)
    {
        vh.Clear();
        if (!Owner.ActiveInHierarchy || _particleSystem == null || _particles == null) return;
        var n = _particleSystem.GetParticles(_particles);
        if (n < 1) return;
        var origin = _transform!.WorldPosition;
        var sheet = _textureSheetAnimation!;
        for (var i = 0; i < n; i++)
        {
            var particle = _particles[i];
            var p = particle.Position;
            if (_particleSystem.SimulationSpace != ParticleSpace.Local) p -= new Vector2(origin.X, origin.Y);
            var rotation = particle.Rotation;
            var color = particle.Color;
            var size = particle.Size;
            if (_particleSystem.ScalingMode == ParticleScaling.Shape) p /= CanvasScaleFactor;
            var (x0, y0, x1, y1) = (_uv.X, _uv.Y, _uv.Z, _uv.W);
            if (sheet.Enabled && _textureSheetAnimationFrames > 0)
            {
                var progress = 1f - particle.RemainingLifetime / particle.StartLifetime;
                progress *= sheet.CycleCount;
                progress -= MathF.Floor(progress);
                var frame = sheet.Mode switch
                {
                    TextureSheetAnimation.AnimationMode.WholeSheet => (int)MathF.Floor(progress * _textureSheetAnimationFrames),
                    TextureSheetAnimation.AnimationMode.SingleRow => (int)MathF.Floor(progress * sheet.TilesX) + sheet.RowIndex * sheet.TilesX,
                    _ => 0,
                };
                frame %= _textureSheetAnimationFrames;
                x0 = frame % sheet.TilesX * _textureSheedAnimationFrameSize.X;
                y0 = frame / sheet.TilesX * _textureSheedAnimationFrameSize.Y;
                x1 = x0 + _textureSheedAnimationFrameSize.X;
                y1 = y0 + _textureSheedAnimationFrameSize.Y;
            }
            for (var k = 0; k < 4; k++)
            {
                _quad[k] = UIVertex.Default;
                _quad[k].Color = color;
            }
            _quad[0].Uv0 = new Vector2(x0, y0);
            _quad[1].Uv0 = new Vector2(x0, y1);
            _quad[2].Uv0 = new Vector2(x1, y1);
            _quad[3].Uv0 = new Vector2(x1, y0);
            var theta = rotation * -0.017453292f;
            var h = size * 0.5f;
            if (theta == 0f)
            {
                _quad[0].Position = new Vector3(p.X - h, p.Y - h, 0);
                _quad[1].Position = new Vector3(p.X - h, p.Y + h, 0);
                _quad[2].Position = new Vector3(p.X + h, p.Y + h, 0);
                _quad[3].Position = new Vector3(p.X + h, p.Y - h, 0);
            }
            else
            {
                var right = new Vector2(MathF.Cos(theta), MathF.Sin(theta)) * h;
                var up = new Vector2(MathF.Cos(theta + 1.5707964f), MathF.Sin(theta + 1.5707964f)) * h;
                _quad[0].Position = new Vector3(p - right - up, 0);
                _quad[1].Position = new Vector3(p - right + up, 0);
                _quad[2].Position = new Vector3(p + right + up, 0);
                _quad[3].Position = new Vector3(p + right - up, 0);
            }
            vh.AddQuad(_quad);
        }
    }
}
