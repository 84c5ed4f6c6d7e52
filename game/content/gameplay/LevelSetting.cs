using System.Numerics;

namespace Vorn.Game.Content.Gameplay;

/// <summary>The hour a level is played at: it sets the sun, the sky and whether the city's lights are on.</summary>
public enum TimeOfDay
{
    Morning,
    Noon,
    Afternoon,
    Dusk,
    Night,
}

/// <summary>The weather over a level.</summary>
public enum Weather
{
    Clear,

    /// <summary>Smoke or heat haze: a warm, thicker air.</summary>
    Haze,

    /// <summary>Thick fog: the far city fades out early.</summary>
    Fog,

    /// <summary>Overcast with rain falling round the player.</summary>
    Rain,
}

/// <summary>Where the camera looks while the briefing shows: the place the level happens in.</summary>
public sealed record OpeningView(Vector3 Position, Vector3 LookAt);

/// <summary>
/// A level's place and light, from its file: the district of map.json it happens in, the time
/// of day, the weather and the opening view. Fields: <c>district</c> (a district name of the map),
/// <c>time</c> (morning, noon, afternoon, dusk, night), <c>weather</c> (clear, haze, fog, rain),
/// <c>opening</c> <c>{ position, lookAt }</c>.
/// </summary>
public sealed class LevelSetting
{
    public static readonly string[] Times = ["morning", "noon", "afternoon", "dusk", "night"];

    public static readonly string[] Weathers = ["clear", "haze", "fog", "rain"];

    internal static readonly string[] Fields = ["district", "time", "weather", "opening"];

    /// <summary>The name of the map district (empty: none named).</summary>
    public string District { get; set; } = string.Empty;

    public TimeOfDay Time { get; set; } = TimeOfDay.Noon;

    public Weather Weather { get; set; } = Weather.Clear;

    /// <summary>The briefing's view (null: the camera stays behind the player).</summary>
    public OpeningView? Opening { get; set; }

    /// <summary>Whether street lamps, windows and headlights are lit.</summary>
    public bool LightsOn => Time is TimeOfDay.Night or TimeOfDay.Dusk;

    internal static LevelSetting Read(EntryReader top)
    {
        var s = new LevelSetting
        {
            District = top.Text("district") ?? string.Empty,
            Time = (TimeOfDay)Array.IndexOf(Times, top.Choice("time", "noon", Times, what: "time of day")),
            Weather = (Weather)Array.IndexOf(Weathers, top.Choice("weather", "clear", Weathers, what: "weather")),
        };

        if (top.Object("opening") is { } opening)
        {
            var at = opening.Point("position");
            var look = opening.Point("lookAt");
            if (Vector3.DistanceSquared(at, look) < 1f)
            {
                opening.Error("lookAt", "must lie at least 1 m from position");
            }
            else if (at.Y < 0.5f)
            {
                opening.Error("position", "must lie at least 0.5 m above the ground");
            }
            else
            {
                s.Opening = new OpeningView(at, look);
            }

            opening.Finish();
        }

        return s;
    }
}
