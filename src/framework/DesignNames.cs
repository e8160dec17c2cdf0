using System.Diagnostics.CodeAnalysis;

// The one exemption from the naming rules: names the framework's design spells in camel case. Everything else
// follows .editorconfig.

[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Tesmo.HyperCasual.Vibrator.instance", Justification = "Design name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Tesmo.HyperCasual.Vibrator.minInterval", Justification = "Design name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Tesmo.HyperCasual.Vibrator.lastFireTime", Justification = "Design name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Tesmo.NoConnectionWindow.visible", Justification = "Design name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Tesmo.HyperCasual.SystemService.playerPrefsSaveDataKey", Justification = "Design name")]
