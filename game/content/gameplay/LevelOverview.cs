using System.Numerics;

namespace Vorn.Game.Content.Gameplay;

/// <summary>
/// A view from above over a level's area (where the player starts, its objectives and its
/// enemies), from the south-east and high enough to take it all in: the gallery's second picture.
/// </summary>
public static class LevelOverview
{
    /// <summary>The camera's place and the point it looks at for a view <paramref name="fieldOfView"/> degrees high.</summary>
    public static OpeningView For(LevelFile level, float fieldOfView = 62f)
    {
        var min = level.PrimaryPlayer.Position;
        var max = min;
        void Add(Vector3 p)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        foreach (var o in level.Objectives)
        {
            if (o.Position is { } at)
            {
                Add(at);
            }
        }

        foreach (var e in level.Of<EnemyEntity>())
        {
            Add(e.Position);
        }

        var centre = (min + max) * 0.5f;
        centre.Y = 0f;
        float extent = MathF.Max(24f, Vector2.Distance(new Vector2(min.X, min.Z), new Vector2(max.X, max.Z)) * 0.5f + 12f);

        // Seen 55 degrees down from the south-east: far enough back that the area's diameter fills the height.
        float distance = extent / MathF.Tan(fieldOfView * 0.5f * MathF.PI / 180f) * 1.1f;
        float pitch = 55f * MathF.PI / 180f;
        var back = Vector3.Normalize(new Vector3(0.45f, 0f, 1f));
        var position = centre + (back * (distance * MathF.Cos(pitch))) + new Vector3(0, distance * MathF.Sin(pitch), 0);
        return new OpeningView(position, centre);
    }
}
