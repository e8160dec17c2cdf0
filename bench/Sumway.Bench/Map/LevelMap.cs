using System.Collections.Concurrent;
using System.Globalization;
using Sumway.Engine;
using Tesmo.HyperCasual;

/// <summary>
/// `level-map FILE|N OUT.png [--at N] [--casual-seeds N]`: a level drawn from above without playing it by hand. The
/// level is played headless by the strong player (the bot, retried slower as the game does) from the start number
/// expected at it, and by the casual one over a number of seeds. The picture shows the road pieces, every number
/// (green when the body's number where the strong route meets it can take it, red when not), decreasers, saws,
/// ramps, partitions, gates, the goal's panels (green: broken by the strong route's final number), distance marks
/// every 10 units, the strong route, each casual failure and, ringed, the spot where most of them happen.
/// N is a level of the default table (its loop and mirroring apply, and its extra road piece); a FILE is played alone,
/// from the start number expected at level --at (default: its place in the table, else 1).
/// </summary>
static class LevelMap
{
    const int FramesPerTry = 60 * 90;
    const int MaxTries = 6;

    sealed record Sample(float X, float Z, int Number);
    sealed record Failure(float X, float Z, bool Dropped);

    /// <summary>What is drawn: the level's objects in level coordinates (mirrored as played) and the goal.</summary>
    sealed record Course(string Title, float Goal, List<GoalPanelSpec> Panels, List<(float X, float Z, float Length, float Width)> Roads,
        List<EnemySpec> Enemies, List<DecreaserSpec> Decreasers, List<SawSpec> Saws, List<RampSpec> Ramps, List<PartitionSpec> Partitions,
        List<GateSpec> Gates);

    public static int Run(string[] args)
    {
        if (args.Length < 3 || args[2].StartsWith("--", StringComparison.Ordinal))
            return Refuse("usage: level-map FILE|N OUT.png [--at N] [--casual-seeds N]");
        string what = args[1], output = Path.GetFullPath(args[2]);
        int casualSeeds = BenchArgs.Int(args, "--casual-seeds", 20);
        int? at = Array.IndexOf(args, "--at") is int i and >= 0 && i + 1 < args.Length
            && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out int a) && a >= 1 ? a : null;
        if (!Directory.Exists(Path.GetDirectoryName(output))) return Refuse($"no folder for {output}");

        string shipped = Path.Combine(AppContext.BaseDirectory, "assets");
        LevelTable table;
        using (var probe = HeadlessLevel.NewWorld("sumway-level-map", 0, shipped, out var probeDir))
        {
            table = LevelTable.Load(probe, ABTestParameters.defaultLevelTableName)!;
            HeadlessLevel.Cleanup(probeDir);
        }
        string assets;
        int levelIndex, levelNumber;
        string? scratch = null;
        if (int.TryParse(what, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
        {
            if (n < 1) return Refuse($"level {what}: levels count from 1");
            (assets, levelIndex, levelNumber) = (shipped, n - 1, n);
        }
        else
        {
            if (!File.Exists(what)) return Refuse($"no level file or level number '{what}'");
            string text = File.ReadAllText(what);
            if (LevelFileReader.Parse(text, what, out var error) == null) return Refuse(error ?? $"{what}: not a level file");
            // A file of the table is sized for its place there; another one for --at, else the first level.
            string name = Path.GetFileNameWithoutExtension(what);
            int place = Array.FindIndex(table.LevelMetaDataList, e => e.LoadPath == LevelTemplates.Folder + name);
            levelNumber = at ?? (place >= 0 ? place + 1 : 1);
            assets = scratch = ScratchAssets(shipped, text);
            levelIndex = 0;
        }
        try
        {
            var strong = PlayStrong(assets, levelIndex, ExpectedStart.At(levelNumber), out var built, out int finalNumber, out int tries);
            var failures = new ConcurrentBag<Failure>();
            Parallel.For(0, casualSeeds, s =>
            {
                if (PlayCasual(assets, levelIndex, ExpectedStart.At(levelNumber), 1000 * (s + 1)) is { } f) failures.Add(f);
            });
            string title = scratch == null
                ? $"LEVEL {levelNumber}: {Path.GetFileName(table.LevelMetaDataList[levelIndex % table.Count].LoadPath)}{(Manager.IsMirrored(levelIndex, table.Count) ? " MIRRORED" : "")}"
                : $"{Path.GetFileName(what)} AS LEVEL {levelNumber}";
            var raster = Draw(built with { Title = title }, strong, failures.ToList(), casualSeeds, ExpectedStart.At(levelNumber), finalNumber, tries);
            raster.Save(output);
            Console.WriteLine($"level map: {output} ({raster.Width}x{raster.Height}); strong player: " +
                (finalNumber > 0 ? $"completed on try {tries} with {finalNumber}" : $"did not complete in {tries} tries") +
                $"; casual player failed {failures.Count} of {casualSeeds} runs");
            return 0;
        }
        finally
        {
            if (scratch != null) HeadlessLevel.Cleanup(Path.GetDirectoryName(scratch + "/")!);
        }
    }

    static int Refuse(string why)
    {
        Console.Error.WriteLine($"level-map: {why}");
        return 2;
    }

    /// <summary>An asset folder whose table holds only the given level, with the shipped tables, panel sets and looks.</summary>
    static string ScratchAssets(string shipped, string levelText)
    {
        string root = Path.Combine(Path.GetTempPath(), "sumway-level-map", Guid.NewGuid().ToString("N"));
        foreach (var folder in new[] { "MasterData", "GoalPanelSets" })
        {
            Directory.CreateDirectory(Path.Combine(root, folder));
            foreach (var f in Directory.GetFiles(Path.Combine(shipped, folder))) File.Copy(f, Path.Combine(root, folder, Path.GetFileName(f)));
        }
        Directory.CreateDirectory(Path.Combine(root, "Levels"));
        Directory.CreateDirectory(Path.Combine(root, "LevelTables"));
        Directory.CreateDirectory(Path.Combine(root, "AdditionalLevelTables"));
        File.Copy(Path.Combine(shipped, BackgroundManager.AssetPath + ".json"), Path.Combine(root, BackgroundManager.AssetPath + ".json"));
        File.WriteAllText(Path.Combine(root, "Levels", "Mapped.json"), levelText);
        File.WriteAllText(Path.Combine(root, "LevelTables", ABTestParameters.defaultLevelTableName + ".json"),
            "{ \"_levelMetaDataList\": [ { \"loadPath\": \"Levels/Mapped\", \"guid\": \"mapped\" } ] }");
        File.WriteAllText(Path.Combine(root, "AdditionalLevelTables", ABTestParameters.defaultAdditionalLevelTableName + ".json"),
            "{ \"_offsetCount\": 0, \"_levelMetaDataList\": [] }");
        return root;
    }

    /// <summary>The strong player's route over the try that completed the level (else the last), and what was built.</summary>
    static List<Sample> PlayStrong(string assets, int levelIndex, int startNumber, out Course course, out int finalNumber, out int tries)
    {
        using var world = HeadlessLevel.NewWorld("sumway-level-map", levelIndex + 1, assets, out var dir);
        var game = HeadlessLevel.Compose(world, levelIndex, levelIndex + 1);
        var route = new List<Sample>();
        int final = 0, count = 0;
        bool done = false;
        game.Manager.RunEnded += r =>
        {
            count++;
            if (r.Result == RunResult.Complete) { final = r.Number; done = true; }
        };
        Level? started = null, sampled = null;
        Course? seen = null;
        for (long frame = 0; !done && count < MaxTries && frame < (long)FramesPerTry * MaxTries; frame++)
        {
            HeadlessLevel.Step(world, game, startNumber, ref started);
            var level = game.Manager.CurrentLevel;
            if (level == null) continue;
            seen ??= Read(world, game, levelIndex);
            if (level != sampled) { route.Clear(); sampled = level; }
            var p = level.Player;
            if (p.CurrentState is Player.State.Moving or Player.State.Jumping or Player.State.TransitionRoute or Player.State.Goal
                or Player.State.CountDown)
                route.Add(new Sample(p.Transform.Position.X, p.Transform.Position.Z, p.CurrentNumber));
        }
        finalNumber = final;
        tries = count;
        course = (seen ?? Read(world, game, levelIndex)) with { Title = "" };
        HeadlessLevel.Cleanup(dir);
        return route;
    }

    static Failure? PlayCasual(string assets, int levelIndex, int startNumber, int seed)
    {
        using var world = HeadlessLevel.NewWorld("sumway-level-map", seed, assets, out var dir);
        var game = HeadlessLevel.Compose(world, levelIndex, seed);
        game.Bot!.Casual = new CasualSteering(seed);
        Failure? failure = null;
        bool ended = false;
        game.Manager.RunEnded += r =>
        {
            if (ended) return;
            ended = true;
            var p = game.Manager.CurrentLevel!.Player;
            if (r.Result != RunResult.Complete) failure = new Failure(p.Transform.Position.X, p.Transform.Position.Z, p.CurrentState == Player.State.Dropped);
        };
        Level? started = null;
        for (int frame = 0; !ended && frame < FramesPerTry; frame++) HeadlessLevel.Step(world, game, startNumber, ref started);
        HeadlessLevel.Cleanup(dir);
        return failure;
    }

    /// <summary>The placed level's objects read back from its files, mirrored as the manager placed them, the extra piece behind.</summary>
    static Course Read(World world, RunningGame game, int levelIndex)
    {
        var m = game.Manager;
        var table = m.LevelTable!;
        var file = LevelFileReader.Parse(world.Resources.LoadText(table.LevelMetaDataList[table.GetActualLevelIndex(levelIndex)].LoadPath)!, "", out _)!;
        bool mirror = Manager.IsMirrored(levelIndex, table.Count);
        // The goal as built (behind the extra piece) and the panel set of the goal pattern this player was given.
        var pattern = ((Goal)m.Goal).Pattern;
        var panels = world.Resources.LoadText(Goal.PanelSetPrefix + pattern) is { } set
            ? GoalPanelSetReader.Parse(set, "", out _)?.Panels.ToList() ?? [] : [];
        var course = new Course("", m.CurrentLevel!.GoalDistance, panels, [], [], [], [], [], [], []);
        Add(course, file, mirror ? -1f : 1f, 0f);
        // The extra piece starts at the level's own goal; only the level's direct children are mirrored, not its contents.
        if (m.AdditionalLevelTable is { } extra && extra.HasLevel(levelIndex)
            && world.Resources.LoadText(extra.EntryPath(levelIndex)) is { } text && LevelFileReader.Parse(text, "", out _) is { } piece)
            Add(course, piece, 1f, file.GoalDistance);
        return course;
    }

    static void Add(Course c, LevelFile f, float sx, float dz)
    {
        c.Roads.AddRange(f.Roads.Select(r => (r.X * sx, r.Z + dz, r.Length, r.Width)));
        c.Enemies.AddRange(f.Enemies.Select(e => new EnemySpec { X = e.X * sx, Y = e.Y, Z = e.Z + dz, Number = e.Number }));
        c.Decreasers.AddRange(f.Decreasers.Select(d => new DecreaserSpec { X = d.X * sx, Z = d.Z + dz, Number = d.Number, Width = d.Width, Length = d.Length, MoveDistance = d.MoveDistance }));
        c.Saws.AddRange(f.Saws.Select(s => new SawSpec { X = s.X * sx, Z = s.Z + dz, RailLength = s.RailLength }));
        c.Ramps.AddRange(f.Ramps.Select(r => new RampSpec { X = r.X * sx, Z = r.Z + dz, Width = r.Width, Length = r.Length, PeakDistance = r.PeakDistance }));
        c.Partitions.AddRange(f.Partitions.Select(p => new PartitionSpec { X = p.X * sx, Z = p.Z + dz, Length = p.Length }));
        // A gate's destination is a world offset, which mirroring leaves as it is.
        c.Gates.AddRange(f.Gates.Select(g => new GateSpec { X = g.X * sx, Z = g.Z + dz, Width = g.Width, Destination = g.Destination }));
    }

    // Colours as 0xRRGGBBAA.
    const uint Background = 0x1d2731ff, RoadFill = 0xc9ced6ff, RoadEdge = 0x8a94a3ff, Mark = 0xffffff38, MarkText = 0xdfe6eeff,
        Takeable = 0x23a04cff, TooBig = 0xd23c3cff, DecreaserFill = 0x8e5bd6ff, SawFill = 0xf08c1eff, RampFill = 0xf2d21bff,
        PartitionFill = 0x2a2a2aff, GateFill = 0x20b8d8ff, RouteColor = 0x1f6fe0ff, FailMark = 0xff2a2ad0, HotSpot = 0xff1e1eff,
        White = 0xffffffff, Dim = 0x8a949eff;

    static Raster Draw(Course c, List<Sample> route, List<Failure> failures, int casualRuns, int startNumber, int finalNumber, int tries)
    {
        var level = c;
        float goal = c.Goal;
        var panels = c.Panels;
        float xmin = c.Roads.Min(r => r.X - r.Width / 2) - 0.8f, xmax = c.Roads.Max(r => r.X + r.Width / 2) + 0.8f;
        foreach (var g in c.Gates) { xmin = Math.Min(xmin, g.X + g.Destination[0] - 1); xmax = Math.Max(xmax, g.X + g.Destination[0] + 1); }
        xmin = Math.Min(xmin, -2.2f);
        xmax = Math.Max(xmax, 2.2f);
        float zmin = Math.Min(-2f, c.Roads.Min(r => r.Z)), zmax = goal + (panels.Count > 0 ? panels.Max(p => p.Z) : 10f) + 3f;
        double sx = 46, sz = Math.Clamp(2300.0 / (zmax - zmin), 5, 16);
        const int left = 70, top = 90, legendWidth = 360;
        int mapWidth = (int)Math.Ceiling((xmax - xmin) * sx);
        string stats = $"START NUMBER {startNumber}  STRONG: {(finalNumber > 0 ? $"TRY {tries}, FINAL {finalNumber}" : $"NOT COMPLETED IN {tries} TRIES")}  CASUAL: {failures.Count}/{casualRuns} FAILED";
        int width = Math.Max(left + mapWidth + 30 + legendWidth, left + PixelFont.Measure(stats, 2) + 30), height = top + (int)Math.Ceiling((zmax - zmin) * sz) + 40;
        var img = new Raster(width, height, Background);
        double X(float x) => left + (x - xmin) * sx;
        double Y(float z) => top + (zmax - z) * sz;

        foreach (var r in c.Roads)
        {
            img.FillRect(X(r.X - r.Width / 2), Y(r.Z + r.Length), X(r.X + r.Width / 2), Y(r.Z), RoadFill);
            img.StrokeRect(X(r.X - r.Width / 2), Y(r.Z + r.Length), X(r.X + r.Width / 2), Y(r.Z), RoadEdge, 2);
        }
        // The goal floor: from the goal on, as wide as the panels.
        img.FillRect(X(-1.9f), Y(zmax - 1), X(1.9f), Y(goal), 0xe8e2c8ff);
        for (int d = 0; d <= zmax; d += 10)
        {
            img.Line(left - 8, Y(d), left + mapWidth, Y(d), Mark, 1);
            img.Text(8, Y(d) - 7, d.ToString(CultureInfo.InvariantCulture), MarkText, 2);
        }
        foreach (var p in c.Partitions) img.Line(X(p.X), Y(p.Z), X(p.X), Y(p.Z + p.Length), PartitionFill, 5);
        foreach (var r in c.Ramps)
        {
            img.FillRect(X(r.X - r.Width / 2), Y(r.Z + r.Length), X(r.X + r.Width / 2), Y(r.Z), RampFill);
            // Where the jump lands: twice the peak distance after take-off.
            img.Line(X(r.X), Y(r.Z + r.Length), X(r.X), Y(r.Z + r.Length + 2 * r.PeakDistance), 0xf2d21b90, 2);
            img.Disc(X(r.X), Y(r.Z + r.Length + 2 * r.PeakDistance), 4, RampFill);
        }
        foreach (var g in c.Gates)
        {
            img.FillRect(X(g.X - g.Width / 2), Y(g.Z + 0.4f), X(g.X + g.Width / 2), Y(g.Z - 0.4f), GateFill);
            img.Line(X(g.X), Y(g.Z), X(g.X + g.Destination[0]), Y(g.Z + g.Destination[2]), 0x20b8d8a0, 2);
            img.Disc(X(g.X + g.Destination[0]), Y(g.Z + g.Destination[2]), 5, GateFill);
        }
        foreach (var d in c.Decreasers)
        {
            img.FillRect(X(d.X - d.Width / 2), Y(d.Z + d.Length + d.MoveDistance), X(d.X + d.Width / 2), Y(d.Z), 0x8e5bd640);
            img.FillRect(X(d.X - d.Width / 2), Y(d.Z + d.Length), X(d.X + d.Width / 2), Y(d.Z), DecreaserFill);
            img.Label(X(d.X), Y(d.Z + d.Length / 2), "-" + d.Number.ToString(CultureInfo.InvariantCulture), White, DecreaserFill, 2);
        }
        foreach (var s in c.Saws)
        {
            img.Line(X(s.X - s.RailLength / 2), Y(s.Z), X(s.X + s.RailLength / 2), Y(s.Z), 0x7a4a10ff, 4);
            img.Disc(X(s.X), Y(s.Z), 0.3 * sx, SawFill);
            img.Ring(X(s.X), Y(s.Z), 0.3 * sx, 0x7a4a10ff, 2);
        }

        // The strong route, then the numbers over it, each coloured by the body's number where the route meets it.
        for (int i = 1; i < route.Count; i++)
            img.Line(X(route[i - 1].X), Y(route[i - 1].Z), X(route[i].X), Y(route[i].Z), RouteColor, 3);
        foreach (var e in c.Enemies)
        {
            int body = NumberBefore(route, e.Z, startNumber);
            string text = Short(e.Number);
            double r = Math.Max(11, PixelFont.Measure(text, 2) / 2.0 + 5);
            img.Disc(X(e.X), Y(e.Z), r, body >= e.Number ? Takeable : TooBig);
            img.Ring(X(e.X), Y(e.Z), r, 0x00000060, 2);
            img.Text(X(e.X) - PixelFont.Measure(text, 2) / 2.0, Y(e.Z) - 7, text, White, 2);
        }
        // The goal line and its panels: broken while the final number is at least theirs.
        img.Line(X(xmin), Y(goal), X(xmax), Y(goal), White, 3);
        bool stopped = false;
        foreach (var p in panels)
        {
            bool broken = !stopped && finalNumber >= p.Number && finalNumber > 0;
            uint color = broken ? Takeable : stopped ? Dim : TooBig;
            if (!broken) stopped = true;
            img.FillRect(X(p.X - p.Width / 2), Y(goal + p.Z + 0.35f), X(p.X + p.Width / 2), Y(goal + p.Z - 0.35f), color);
            img.Label(X(p.X), Y(goal + p.Z), p.Label ?? Short(p.Number), White, color, 2);
        }

        // The casual player's failures, and the metre of road where most of them happen.
        foreach (var f in failures)
        {
            img.Line(X(f.X) - 6, Y(f.Z) - 6, X(f.X) + 6, Y(f.Z) + 6, FailMark, 3);
            img.Line(X(f.X) - 6, Y(f.Z) + 6, X(f.X) + 6, Y(f.Z) - 6, FailMark, 3);
        }
        var hot = failures.GroupBy(f => MathF.Round(f.Z)).OrderByDescending(g => g.Count()).ThenBy(g => g.Key).FirstOrDefault();
        if (hot != null)
        {
            float hx = hot.Average(f => f.X);
            img.Ring(X(hx), Y(hot.Key), 26, HotSpot, 4);
            string note = $"{hot.Count()}/{casualRuns} FAIL HERE";
            img.Label(Math.Min(X(hx) + 40 + PixelFont.Measure(note, 2) / 2.0, left + mapWidth + 20), Y(hot.Key), note, White, HotSpot, 2);
        }

        img.Text(left, 20, level.Title, White, 3);
        img.Text(left, 52, stats, MarkText, 2);
        Legend(img, left + mapWidth + 40, top, casualRuns);
        return img;
    }

    static void Legend(Raster img, double x, double y, int casualRuns)
    {
        (uint Color, string Text)[] rows =
        [
            (Takeable, "NUMBER THE BODY CAN TAKE"), (TooBig, "NUMBER TOO BIG THERE"), (DecreaserFill, "DECREASER (-N), ITS PUSH"),
            (SawFill, "SAW ON ITS RAIL"), (RampFill, "RAMP, WHERE IT LANDS"), (PartitionFill, "PARTITION"), (GateFill, "GATE, ITS DESTINATION"),
            (RouteColor, "STRONG PLAYER'S ROUTE"), (FailMark, $"CASUAL FAILURE ({casualRuns} RUNS)"), (HotSpot, "WHERE MOST FAIL"),
            (White, "GOAL LINE, PANELS BEYOND"), (Mark, "EVERY 10 UNITS"),
        ];
        img.FillRect(x - 12, y - 12, x + 330, y + rows.Length * 28 + 4, 0x00000050);
        for (int i = 0; i < rows.Length; i++)
        {
            img.FillRect(x, y + i * 28, x + 20, y + i * 28 + 16, rows[i].Color);
            img.Text(x + 30, y + i * 28 + 1, rows[i].Text, MarkText, 2);
        }
    }

    /// <summary>The body's number on the route just before it reaches <paramref name="z"/> (the start number before the route begins).</summary>
    static int NumberBefore(List<Sample> route, float z, int start)
    {
        int number = start;
        foreach (var s in route)
        {
            if (s.Z >= z - 0.3f) break;
            number = s.Number;
        }
        return number;
    }

    static string Short(int n) => n >= 1_000_000 ? (n / 1_000_000) + "M" : n >= 10_000 ? (n / 1000) + "K" : n.ToString(CultureInfo.InvariantCulture);
}
