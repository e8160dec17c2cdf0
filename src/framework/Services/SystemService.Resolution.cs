using System.Globalization;

namespace Tesmo.HyperCasual;

public sealed partial class SystemService
{
    /// <summary>The configuration in use; null before the first resolution step.</summary>
    public PipelineConfiguration? ActivePipeline { get; private set; }

    /// <summary>
    /// Applies a rendering density and anti-aliasing sample count: the scene is drawn at the render scale that gives
    /// the density (never below the minimum short side, never above the window), with the chosen configuration's
    /// anti-aliasing. Returns the density reached.
    /// </summary>
    public float UpdateResolution(float dpi, int msaa)
    {
        float w = _physicalWidth, h = _physicalHeight;
        float physicalDpi = _physicalDpi > 0 ? _physicalDpi : 96f;
        float c = dpi / physicalDpi;
        float sw = c * w, sh = c * h;
        int minVmin = resolutionSettings.minVmin;
        if (MathF.Min(sw, sh) < minVmin)
        {
            if (sw < sh)
            {
                c = minVmin / w;
                sw = minVmin;
                sh = c * h;
            }
            else
            {
                c = minVmin / h;
                sh = minVmin;
                sw = c * w;
            }
        }
        _renderScale = MathF.Min(c, 1f);
        float larger = MathF.Max(sw, sh);

        var (config, index) = ChoosePipeline(resolutionSettings.urpAssets, larger);
        int requestedMsaa = msaa;
        if (msaa is not (1 or 2 or 4)) msaa = 1;
        Log.Info("SetReso: physicalDpi=" + F(physicalDpi) + " settingDpi=" + F(dpi) + " " + F(w) + "x" + F(h) + " scale=" + F(_renderScale)
                 + " shadow=" + (config?.mainLightShadowmapResolution.ToString(CultureInfo.InvariantCulture) ?? "none")
                 + " msaa=" + requestedMsaa + " index=" + index);
        var rs = World.RenderSettings;
        if (config == null)
        {
            // A missing configuration table is a set-up fault; the scene keeps drawing at the new scale without anti-aliasing.
            Log.Error("解像度がありえない: " + F(larger));
            rs.RenderScale = _renderScale;
            rs.AntiAliasing = 1;
            return physicalDpi * _renderScale;
        }
        config.msaaSampleCount = msaa;
        config.renderScale = 1f;
        ActivePipeline = config;
        // The window's rendering resolution is the render scale of the scene's offscreen target.
        rs.RenderScale = _renderScale * config.renderScale;
        rs.AntiAliasing = config.msaaSampleCount;
        return physicalDpi * _renderScale;
    }

    static string F(float v) => v.ToString(CultureInfo.InvariantCulture);

    internal static (PipelineConfiguration? Config, int Index) ChoosePipeline(PipelineConfiguration[]? configs, float largerSide)
    {
        if (configs == null || configs.Length == 0) return (null, -1);
        int best = -1;
        for (int i = 0; i < configs.Length; i++)
        {
            int r = configs[i].mainLightShadowmapResolution;
            if (r > largerSide && (best < 0 || r < configs[best].mainLightShadowmapResolution)) best = i;
        }
        if (best >= 0) return (configs[best], best);
        int largest = 0;
        for (int i = 1; i < configs.Length; i++)
            if (configs[i].mainLightShadowmapResolution > configs[largest].mainLightShadowmapResolution) largest = i;
        return (configs[largest], -1);
    }

    /// <summary>After a level: a fast level raises density, then anti-aliasing; a slow one lowers anti-aliasing, then density.</summary>
    public void TryChangeResolution(float avgFrameTime)
    {
        if (_saveData == null || !(avgFrameTime > 0) || !float.IsFinite(avgFrameTime)) return;
        float fps = 1000f / avgFrameTime;
        float oldDpi = _saveData.urpDpi, dpi = oldDpi;
        int oldMsaa = _saveData.msaa, msaa = oldMsaa;
        if (fps > 55f)
        {
            if (dpi >= World.Screen.Dpi)
            {
                if (msaa is 1 or 2) msaa *= 2;
            }
            else
            {
                dpi *= 1.1f;
            }
        }
        else
        {
            if (msaa is 4 or 2) msaa /= 2;
            else if (fps < 24f) dpi *= 0.9f;
        }
        Log.Info("TryChangeReso: " + fps.ToString("F2", CultureInfo.InvariantCulture) + " dpi: " + F(oldDpi) + " -> " + F(dpi)
                 + " msaa: " + oldMsaa + " -> " + msaa);
        if (dpi != oldDpi || msaa != oldMsaa)
        {
            _saveData.urpDpi = UpdateResolution(dpi, msaa);
            _saveData.msaa = msaa;
            Save();
        }
    }
}
