// Benchmarks: `dotnet run -c Release --project bench/Sumway.Bench -- <name>`; each prints its figures.
var benches = new Dictionary<string, Action>
{
    ["loop"] = LoopBench.Run,
    ["tweens"] = TweenBench.Run,
    ["ui-routing"] = UiBench.Routing,
    ["ui-draw"] = UiBench.Draw,
    ["sound"] = SoundBench.Run,
    ["glyphs"] = GlyphBench.Run,
    ["levels"] = LevelCheck.Run,
    ["goal"] = GoalBench.Run,
    ["render"] = RenderBench.Run,
    ["frame"] = FrameBench.Run,
    ["soak"] = SoakBench.Run,
    ["physics"] = PhysicsBench.Run,
    ["run"] = RunBench.Run,
    ["services"] = ServicesBench.Run,
    ["balance"] = BalanceReport.Run,
    ["progression"] = ProgressionReport.Run,
    ["save"] = SaveBench.Run,
    ["kill"] = () => Environment.ExitCode = KillBench.Run(),
    ["pacing"] = PacingBench.Run,
    ["ads"] = AdsBench.Run,
    ["start"] = StartBench.Run,
};
// Commands that take the argument array and return their own exit code are matched before the
// table, whose entries take no arguments and return nothing. The length test must come first,
// since a bare call has no args[0].
if (args.Length > 0 && args[0] == "analytics") return AnalyticsReport.Run(args);
if (args.Length > 0 && args[0] == "ab") return AbReport.Run(args);
if (args.Length > 0 && args[0] == "analytics-speed") return AnalyticsReport.Speed(args);
if (args.Length > 0 && args[0] == "level-map") return LevelMap.Run(args);
if (args.Length > 0 && args[0] == "review-screen") return ServiceScreens.Review(args);
if (args.Length > 0 && args[0] == "screens") return GameScreens.Run(args);
if (args.Length > 0 && args[0] == "ad-screen") return AdsBench.Screen(args);
if (args.Length == 0 || !benches.TryGetValue(args[0], out var run))
{
    Console.WriteLine("benchmarks: " + string.Join(", ", benches.Keys) + "; reports: analytics DATA_DIR…, ab PARAM=V1,V2[,…]; pictures: level-map FILE|N OUT.png, review-screen PATH [WxH], ad-screen PATH [WxH] [interstitial|rewarded|banner]");
    // A bare call is a request for the list and exits 0; an unknown name exits 2, so a script
    // notices a misspelt benchmark.
    return args.Length == 0 ? 0 : 2;
}
run();
// Table entries report failure only through Environment.ExitCode, as the progression report does
// by setting 1 when its curve misses; returning a plain 0 here would hide that.
return Environment.ExitCode;
