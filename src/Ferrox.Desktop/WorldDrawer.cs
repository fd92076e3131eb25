using System.Numerics;
using Ferrox.Platform.Core;
using Ferrox.Platform.Rendering;
using Raylib_cs;
using PColor = Ferrox.Platform.Rendering.Color;
using Transform = Ferrox.Platform.Core.Transform;
using Material = Ferrox.Platform.Rendering.Material;

namespace Ferrox.Desktop;

/// <summary>
/// Draws the world through the orthographic <see cref="Camera.main"/>: the camera's visible height is twice its
/// orthographic size in world units, centred on its x and y. World y points up; raylib's points down, so every world
/// point is drawn at (x, −y) and angles turn the other way. Renderers outside the view are skipped.
/// </summary>
internal sealed class WorldDrawer(TextureAtlas atlas)
{
    private Vector2 _viewCentre;
    private Vector2 _viewHalf;

    /// <summary>The raylib camera for the current window, or null when no camera is active.</summary>
    public Camera2D? CameraFor(int screenWidth, int screenHeight)
    {
        Camera? cam = Camera.main;
        if (cam is null || !cam.isActiveAndEnabled || screenHeight <= 0) return null;
        float half = cam.orthographicSize > 0f ? cam.orthographicSize : 10f;
        Vector3 p = cam.transform.position;
        _viewCentre = new Vector2(p.X, p.Y);
        _viewHalf = new Vector2(half * screenWidth / screenHeight, half);
        return new Camera2D
        {
            Target = new Vector2(p.X, -p.Y),
            Offset = new Vector2(screenWidth * 0.5f, screenHeight * 0.5f),
            Rotation = 0f,
            Zoom = screenHeight / (2f * half),
        };
    }

    /// <summary>Draws the frame's world renderers in order (inside the camera's mode).</summary>
    public void Draw(List<DrawItem> items)
    {
        foreach (DrawItem item in items)
        {
            switch (item.Renderer)
            {
                case SpriteRenderer s:
                    DrawSprite(s);
                    break;
                case MeshRenderer m:
                    DrawMesh(m);
                    break;
                case ParticleEffect p:
                    DrawParticles(p);
                    break;
            }
        }
    }

    private bool Visible(Vector3 position, float radius) =>
        MathF.Abs(position.X - _viewCentre.X) <= _viewHalf.X + radius && MathF.Abs(position.Y - _viewCentre.Y) <= _viewHalf.Y + radius;

    /// <summary>Angle of the object's x axis about z, in degrees counter-clockwise.</summary>
    private static float AngleZ(Transform t)
    {
        Vector3 right = t.right;
        return MathF.Atan2(right.Y, right.X) * (180f / MathF.PI);
    }

    private void DrawSprite(SpriteRenderer r)
    {
        Sprite sprite = r.sprite!;
        Transform t = r.transform;
        Vector3 pos = t.position;
        Vector3 scale = t.lossyScale;
        Vector2 size = sprite.WorldSize * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        if (size.X <= 0f || size.Y <= 0f) return;
        if (!Visible(pos, MathF.Max(size.X, size.Y))) return;
        PColor tint = r.EffectiveColor;
        if (tint.a <= 0f) return;

        bool flipX = r.flipX ^ (scale.X < 0f);
        bool flipY = r.flipY ^ (scale.Y < 0f);
        TextureRegion region = atlas.Get(sprite);
        Rectangle src = region.Source;
        if (flipX) src.Width = -src.Width;
        if (flipY) src.Height = -src.Height;
        // The pivot stays where the object is; a flipped sprite mirrors about it.
        float px = flipX ? 1f - sprite.pivot.X : sprite.pivot.X;
        float py = flipY ? 1f - sprite.pivot.Y : sprite.pivot.Y;
        var dest = new Rectangle(pos.X, -pos.Y, size.X, size.Y);
        var origin = new Vector2(px * size.X, (1f - py) * size.Y);
        Raylib.DrawTexturePro(region.Texture, src, dest, origin, -AngleZ(t), Colors.ToRaylib(tint));
    }

    private void DrawMesh(MeshRenderer m)
    {
        Transform t = m.transform;
        Vector3 pos = t.position;
        Vector3 scale = t.lossyScale;
        var size = new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        if (size.X <= 0f || size.Y <= 0f || !Visible(pos, MathF.Max(size.X, size.Y))) return;
        Material mat = m.material;
        var dest = new Rectangle(pos.X, -pos.Y, size.X, size.Y);
        var origin = size * 0.5f;
        if (mat.mainTexture is Sprite tex)
        {
            Texture2D texture = atlas.GetRepeating(tex);
            var src = new Rectangle(0, 0, texture.Width * mat.tiling.X, texture.Height * mat.tiling.Y);
            Raylib.DrawTexturePro(texture, src, dest, origin, -AngleZ(t), Colors.ToRaylib(mat.color));
        }
        else
        {
            TextureRegion white = atlas.WhiteTexel;
            Raylib.DrawTexturePro(white.Texture, white.Source, dest, origin, -AngleZ(t), Colors.ToRaylib(mat.color));
        }
    }

    private void DrawParticles(ParticleEffect effect)
    {
        TextureRegion region = effect.sprite is Sprite s ? atlas.Get(s) : atlas.Dot;
        IReadOnlyList<Particle> particles = effect.Particles;
        for (int i = 0; i < particles.Count; i++)
        {
            Particle p = particles[i];
            (float size, PColor color) = effect.Appearance(p);
            if (size <= 0f || color.a <= 0f || !Visible(p.Position, size)) continue;
            var dest = new Rectangle(p.Position.X, -p.Position.Y, size, size);
            Raylib.DrawTexturePro(region.Texture, region.Source, dest, new Vector2(size * 0.5f), -p.Rotation, Colors.ToRaylib(color));
        }
    }
}
