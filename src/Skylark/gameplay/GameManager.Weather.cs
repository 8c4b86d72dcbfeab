using Skylark.Engine;
using Skylark.Engine.Rendering;
using Skylark.Engine.Ui;
using Skylark.Frontend;

namespace Skylark.Gameplay;

// The weather of a flight (fair, rain or snowfall) and the graphics quality selector.
public partial class GameManager
{
    public SceneObject? Rain;
    public SceneObject? SnowFall;
    /// <summary>The two fair-weather skies, drawn with equal chance.</summary>
    public SkyMaterial[] sunnySky = [];
    public SkyMaterial? RainySky;
    public SkyMaterial? SnowSky;
    public Color SunnyFog, RainFog, SnowFog;
    /// <summary>The water material every sea surface of the scene shares.</summary>
    public Material? waterMat;
    public Color SunnyWaterColor, RainWaterColor, SnowWaterColor;
    public Image?[] QualityCheckBoxesSelected = [];
    public Image?[] QualityCheckBoxes = [];
    public Texture? SelectedImage;
    public Texture? Emptybox;
    public Texture? TickMark;

    /// <summary>Told after each weather change, so the scene can change the rest of its look with it.</summary>
    public event Action<Weather>? WeatherChanged;

    /// <summary>The weather the last call set, for the dumps and the HUD.</summary>
    public Weather CurrentWeather { get; private set; }

    /// <summary>The flight's weather: 0 rain, 1 snowfall, 2 fair, each as likely.</summary>
    public void RollWeather()
    {
        switch (Runtime.Random.Range(0, 2))
        {
            case 0: StartRain(); break;
            case 1: StartSnowFall(); break;
            default: PleasentWeather(); break;
        }
    }

    public void PleasentWeather()
    {
        Show(SnowFall, false);
        Show(Rain, false);
        var render = Runtime.Render;
        if (sunnySky.Length > 0) render.Sky = sunnySky[Runtime.Random.Index(Math.Min(2, sunnySky.Length))];
        render.FogColor = SunnyFog;
        if (waterMat != null) waterMat.Color = SunnyWaterColor;
        CurrentWeather = Weather.Sunny;
        WeatherChanged?.Invoke(CurrentWeather);
    }

    public void StartRain()
    {
        Show(Rain, true);
        Show(SnowFall, false);
        var render = Runtime.Render;
        if (RainySky != null) render.Sky = RainySky;
        render.FogColor = RainFog;
        if (waterMat != null) waterMat.Color = RainWaterColor;
        CurrentWeather = Weather.Rain;
        WeatherChanged?.Invoke(CurrentWeather);
    }

    public void StartSnowFall()
    {
        Show(SnowFall, true);
        Show(Rain, false);
        var render = Runtime.Render;
        if (SnowSky != null) render.Sky = SnowSky;
        render.FogColor = SnowFog;
        if (waterMat != null) waterMat.Color = SnowWaterColor;
        CurrentWeather = Weather.SnowFall;
        WeatherChanged?.Invoke(CurrentWeather);
    }

    public void ChangeWeather(Weather newWeather)
    {
        switch (newWeather)
        {
            case Weather.Sunny: PleasentWeather(); break;
            case Weather.Rain: StartRain(); break;
            case Weather.SnowFall: StartSnowFall(); break;
        }
    }

    /// <summary>Stores and applies quality option <paramref name="Index"/> and redraws the selector.</summary>
    public void SetQuality(int Index)
    {
        PrefData.SetInt(PrefKeys.QualityIndex, Index);
        int stored = PrefData.GetInt(PrefKeys.QualityIndex, 0);
        var render = Runtime.Render;
        if (stored >= 0 && stored < RenderSettings.QualityPresets.Length) render.QualityLevel = stored;
        int k = PrefData.GetInt(PrefKeys.QualityIndex, 0);
        if (k is < 0 or > 2) return;
        for (int i = 0; i < 3; i++)
        {
            if (i < QualityCheckBoxesSelected.Length && QualityCheckBoxesSelected[i] != null)
                QualityCheckBoxesSelected[i]!.Sprite = i == k ? SelectedImage : Emptybox;
            if (i < QualityCheckBoxes.Length && QualityCheckBoxes[i] != null)
            {
                var box = QualityCheckBoxes[i]!;
                if (i == k) box.Sprite = TickMark;
                box.Enabled = i == k;
            }
        }
        QualityChanged?.Invoke(k);
    }

    /// <summary>Told after <see cref="SetQuality"/> redraws, with the option now chosen.</summary>
    public event Action<int>? QualityChanged;
}
