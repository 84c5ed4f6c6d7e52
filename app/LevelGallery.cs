using System.Globalization;
using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Engine.Render;
using Vorn.Engine.UI;
using Vorn.Game.Content.Gameplay;
using Vorn.Host;

namespace Vorn.App;

/// <summary>
/// vorn --gallery DIR: plays into every level just far enough to see it, and writes its opening
/// view (what the player sees while the briefing is up, without the HUD) and an overview from
/// above its area as PNGs, then one contact sheet of them all, gallery.png.
/// </summary>
public static class LevelGallery
{
    /// <summary>Frames a level runs before its pictures are taken (the scene settles, the fade-in ends).</summary>
    private const int SettleFrames = 50;

    public static int Write(GameLoop loop, RaylibHost window, string folder)
    {
        var files = LevelCatalog.Current;
        var sheet = new List<ContactSheet.Tile>();
        for (int n = 1; n <= files.Count; n++)
        {
            var file = files[n - 1];
            if (file.Broken)
            {
                Console.Error.WriteLine("vorn: level " + n + " has errors and is left out of the gallery (see --check-levels)");
                continue;
            }

            Vorn.Game.Session.GameManager.Instance.CurrentLevel = n;
            loop.LoadSceneNow(GameplayScene.SceneName);
            loop.Run(SettleFrames);
            HideInterface();
            loop.Run(2);
            string stem = Path.Combine(folder, "level" + n.ToString("00", CultureInfo.InvariantCulture));
            string opening = Shoot(loop, window, stem + "-opening.png");

            var cam = SceneObject.FindWithTag(Camera.MainCameraTag);
            if (cam != null)
            {
                var view = LevelOverview.For(file, cam.GetComponent<Camera>()?.FieldOfView ?? 62f);
                // A designer's look from high up: the level's own haze would hide the ground.
                if (SceneObject.FindFirstObjectOfType<SceneLighting>() is { } air)
                {
                    air.FogDensity *= 0.3f;
                }

                var pin = cam.AddComponent<CameraPin>();
                pin.Position = view.Position;
                pin.Rotation = Transform.LookRotation(view.LookAt - view.Position, System.Numerics.Vector3.UnitY);
            }

            loop.Run(2);
            string overview = Shoot(loop, window, stem + "-overview.png");
            sheet.Add(new ContactSheet.Tile(opening, overview, n + ". " + file.Name, Details(file)));
            Console.WriteLine("gallery: level " + n + " " + file.Name);
        }

        if (files.Count > 0)
        {
            // The whole city from straight above, in the first level's light: the streets and
            // districts as a designer lays them out.
            Vorn.Game.Session.GameManager.Instance.CurrentLevel = 1;
            loop.LoadSceneNow(GameplayScene.SceneName);
            loop.Run(SettleFrames);
            HideInterface();
            if (SceneObject.FindFirstObjectOfType<SceneLighting>() is { } air)
            {
                air.FogDensity = 0f;
            }

            if (SceneObject.FindWithTag(Camera.MainCameraTag) is { } top && top.GetComponent<Camera>() is { } lens)
            {
                float fov = lens.FieldOfView;
                float height = (MapBounds.Default.Half + 6f) / MathF.Tan(fov * 0.5f * MathF.PI / 180f);
                lens.Far = MathF.Max(lens.Far, height + 50f);
                var pin = top.AddComponent<CameraPin>();
                pin.Position = new System.Numerics.Vector3(0f, height, 0.01f);
                pin.Rotation = Transform.LookRotation(-System.Numerics.Vector3.UnitY, -System.Numerics.Vector3.UnitZ);
            }

            loop.Run(2);
            Shoot(loop, window, Path.Combine(folder, "map.png"));
            Console.WriteLine("gallery: the whole map from above, map.png");
        }

        string path = Path.Combine(folder, "gallery.png");
        if (!ContactSheet.Write(sheet, path))
        {
            Console.Error.WriteLine("vorn: the contact sheet could not be written to " + path);
            return 1;
        }

        Console.WriteLine("gallery: " + sheet.Count + " levels, contact sheet " + Path.GetFullPath(path));
        return 0;
    }

    private static string Shoot(GameLoop loop, RaylibHost window, string path)
    {
        window.RequestScreenshot(path);
        loop.Run(1);
        return path;
    }

    /// <summary>Every canvas off: the pictures show the place, not the HUD or the briefing.</summary>
    private static void HideInterface()
    {
        foreach (var root in GameLoop.Running.Scenes.Active.Roots)
        {
            foreach (var canvas in root.GetComponentsInChildren<Canvas>(includeInactive: true))
            {
                canvas.Enabled = false;
            }

            foreach (var map in root.GetComponentsInChildren<MiniMap>(includeInactive: true))
            {
                map.Enabled = false;
            }
        }
    }

    /// <summary>Where and when: "Command Post · morning, rain".</summary>
    private static string Details(LevelFile file)
    {
        var s = file.Setting;
        string district = s.District.Length > 0 ? s.District : "-";
        string weather = s.Weather == Weather.Clear ? string.Empty : ", " + s.Weather.ToString().ToLowerInvariant();
        return district + "  \u00b7  " + s.Time.ToString().ToLowerInvariant() + weather;
    }
}

/// <summary>Holds the camera where the gallery put it: added last, it has the last word every frame.</summary>
public sealed class CameraPin : Component
{
    public System.Numerics.Vector3 Position;

    public System.Numerics.Quaternion Rotation = System.Numerics.Quaternion.Identity;

    protected override void LateUpdate()
    {
        Transform.SetParent(null, false);
        Transform.SetPositionAndRotation(Position, Rotation);
    }
}
