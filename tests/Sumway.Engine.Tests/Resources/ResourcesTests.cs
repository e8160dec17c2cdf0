/*
 * Exercises the world's resource loading against real files in temporary folders: text, JSON,
 * bytes, registered kinds and templates, both synchronous and asynchronous. A test writes files
 * under the asset folder, loads them by a path without extension, and checks the result along with
 * what was logged. Failures are expected as null plus a log entry, not as exceptions. Asynchronous
 * requests are completed by RunFrame, so those tests run a frame before they read a result.
 */
using System.Collections;
using System.Text;
using System.Text.Json.Serialization;

namespace Sumway.Engine.Tests.Resources;

public sealed class ResourcesTests : IDisposable
{
    readonly TempFolder _assets = new();
    readonly TempFolder _outside = new();
    readonly World _world;
    readonly LogRecorder _log;

    public ResourcesTests()
    {
        _world = new World(new WorldOptions { AssetDirectory = _assets.Path, DataDirectory = _outside.Path });
        // The recorder is attached once the world exists, so the counts in the tests cover what is
        // logged from here on.
        _log = new LogRecorder(_world.Log);
    }

    public void Dispose()
    {
        // The world goes first, so that its folders are not removed while it is still alive.
        _world.Dispose();
        _assets.Dispose();
        _outside.Dispose();
    }

    /// <summary>
    /// The Engine prefix is needed: inside this namespace, plain Resources would mean the test
    /// namespace and not the class.
    /// </summary>
    Engine.Resources R => _world.Resources;

    /// <summary>
    /// Level and Name are fields, which System.Text.Json skips by default, so the tests that read
    /// them also depend on the loader including fields.
    /// </summary>
    public sealed class Row { [JsonPropertyName("level")] public int Level; [JsonPropertyName("name")] public string Name = ""; }

    [Theory]
    [InlineData("txt,csv,json", "txt")]
    [InlineData("csv,json", "csv")]
    [InlineData("json", "json")]
    public void Text_comes_from_the_first_text_extension_present(string present, string expected)
    {
        // Each file holds its own extension as text, so the loaded string tells which file was
        // chosen. The order is txt, csv, json.
        foreach (var ext in present.Split(',')) _assets.Write($"MasterData/Table.{ext}", ext);
        Assert.Equal(expected, R.LoadText("MasterData/Table"));
    }

    [Fact]
    public void A_byte_order_mark_is_not_part_of_the_text()
    {
        // The preamble is the three bytes EF BB BF. Left in, it would become an invisible first
        // character and spoil the first cell of a table.
        File.WriteAllBytes(_assets.File("bom.csv"), [.. Encoding.UTF8.Preamble, .. "1,2"u8.ToArray()]);
        Assert.Equal("1,2", R.LoadText("bom"));
    }

    [Fact]
    public void A_missing_resource_gives_null_and_one_warning_per_path()
    {
        Assert.Null(R.LoadText("MasterData/StartNumberLevel_3"));
        Assert.Null(R.LoadText("MasterData/StartNumberLevel_3"));
        Assert.Null(R.LoadJson<Row>("MasterData/StartNumberLevel_3"));
        Assert.Null(R.LoadTemplate("Levels/None"));
        // Three calls through two different methods asked for this path, yet one warning is
        // expected, so the record of reported paths is shared between them.
        Assert.Equal(1, _log.Count(LogType.Warning, "Resource not found: MasterData/StartNumberLevel_3"));
        Assert.Equal(1, _log.Count(LogType.Warning, "Resource not found: Levels/None"));
        Assert.Empty(_log.Errors);
    }

    /// <summary>
    /// The rows climb out with either kind of slash, start at the root, are blank or contain a NUL.
    /// In a/../../secret the path goes down one folder and up two, ending one level above the asset
    /// folder.
    /// </summary>
    [Theory]
    [InlineData("../secret")]
    [InlineData("a/../../secret")]
    [InlineData("..\\secret")]
    [InlineData("a/b/../../../secret")]
    [InlineData("/etc/hostname")]
    [InlineData("")]
    [InlineData("  ")]
    [InlineData("a\0b")]
    public void Paths_that_leave_the_asset_folder_are_refused_with_an_error(string path)
    {
        // A file right next to the asset folder that an escaping path would reach.
        string sibling = Path.Combine(Path.GetDirectoryName(_assets.Path)!, "secret.txt");
        File.WriteAllText(sibling, "do not read");
        // The sibling lies outside both temporary folders, so disposing them would not remove it.
        // The finally block does so even when an assertion fails.
        try
        {
            Assert.Null(R.LoadText(path));
            Assert.Null(R.LoadBytes(path, "txt"));
            Assert.Null(R.LoadTemplate(path));
            Assert.False(R.Exists(path));
            // Four calls with the same bad path share one error. A path that is refused is an
            // error, while one that is merely missing is a warning.
            Assert.Equal(1, _log.Count(LogType.Error, "rejected path"));
        }
        finally { File.Delete(sibling); }
    }

    [Fact]
    public void Harmless_dots_and_slashes_are_normalised_not_refused()
    {
        _assets.Write("Sounds/ForNative/Hit.txt", "hit");
        // Empty and single-dot segments drop out and backslashes count as slashes, so both
        // spellings reach Sounds/ForNative/Hit.
        Assert.Equal("hit", R.LoadText("./Sounds//ForNative/./Hit"));
        Assert.Equal("hit", R.LoadText("Sounds\\ForNative\\Hit"));
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void Data_assets_parse_as_records_and_a_malformed_one_is_an_error_naming_the_file()
    {
        _assets.Write("LevelTables/Good.json", "{\"level\":3,\"name\":\"ステージ\"}");
        // The text stops right after the colon. The file exists but can't be parsed, so an error
        // that names it is expected and not the warning for a missing one.
        _assets.Write("LevelTables/Broken.json", "{\"level\":");
        var row = R.LoadJson<Row>("LevelTables/Good");
        Assert.Equal(3, row!.Level);
        Assert.Equal("ステージ", row.Name);
        Assert.Null(R.LoadJson<Row>("LevelTables/Broken"));
        Assert.Equal(1, _log.Count(LogType.Error, "LevelTables/Broken.json"));
    }

    /// <summary>
    /// A kind made up for these tests. It keeps the path and byte count its decoder received, which
    /// lets a test check what was passed in.
    /// </summary>
    public sealed class Picture(string source, int size)
    {
        public string Source { get; } = source;
        public int Size { get; } = size;
    }

    [Fact]
    public void Registered_kinds_load_from_their_own_extension()
    {
        // The extension is accepted with or without its dot, as the other tests show. The decoder
        // is given the resource path without extension, here Sprites/Coin.
        R.RegisterLoader<Picture>("png", (bytes, path) => new Picture(path, bytes.Length));
        _assets.Write("Sprites/Coin.png", "12345");
        _assets.Write("Sprites/Coin.txt", "not the picture");

        var picture = R.Load<Picture>("Sprites/Coin");
        Assert.Equal(("Sprites/Coin", 5), (picture!.Source, picture.Size));
        Assert.Equal("not the picture", R.LoadText("Sprites/Coin"));
        Assert.True(R.Exists("Sprites/Coin", ".png"));
    }

    [Fact]
    public void A_decoder_that_fails_or_declines_gives_null_and_an_error()
    {
        // An empty file makes the decoder decline with null, any other makes it throw. Both must
        // end as null for the caller, with an error carrying the exception's message or the file's
        // name.
        R.RegisterLoader<Picture>(".png", (bytes, _) => bytes.Length == 0 ? null : throw new InvalidDataException("bad header"));
        _assets.Write("a.png", "x");
        _assets.Write("b.png", "");
        Assert.Null(R.Load<Picture>("a"));
        Assert.Null(R.Load<Picture>("b"));
        Assert.Equal(1, _log.Count(LogType.Error, "bad header"));
        Assert.Equal(1, _log.Count(LogType.Error, "b.png"));
    }

    [Fact]
    public void Asking_for_a_kind_nobody_registered_is_an_error_not_a_crash()
    {
        Assert.Null(R.Load<Picture>("Sprites/Coin"));
        var request = R.LoadAsync<Picture>("Sprites/Coin");
        _world.RunFrame(1 / 60.0);
        Assert.True(request.IsDone);
        Assert.Null(request.Result);
        // The synchronous and the asynchronous call together give a single error.
        Assert.Equal(1, _log.Count(LogType.Error, "no loader"));
    }

    [Fact]
    public void An_untyped_load_reports_the_kind_it_found()
    {
        // A kind of our own: the interface registers the real picture loader for ".png".
        R.RegisterLoader<Picture>("pic", (bytes, path) => new Picture(path, bytes.Length));
        _assets.Write("Sounds/NotASound.pic", "pic");
        // No type is given, so the kind has to follow from the extension of the file that is
        // found. The Sounds folder in the path has no say in it.
        var request = R.LoadAsync("Sounds/NotASound");
        _world.RunFrame(1 / 60.0);
        Assert.IsType<Picture>(request.Asset);
    }

    [Fact]
    public void An_async_load_is_published_on_the_main_thread_at_the_next_frame_start()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        // No managed thread has the id -1, so a callback that did not run can't pass for one on
        // the main thread.
        int decodedOn = -1, completedOn = -1;
        R.RegisterLoader<Picture>("png", (bytes, path) => { decodedOn = Environment.CurrentManagedThreadId; return new Picture(path, bytes.Length); });
        _assets.Write("Sprites/Big.png", new string('x', 100_000));

        var request = R.LoadAsync<Picture>("Sprites/Big");
        request.Completed += _ => completedOn = Environment.CurrentManagedThreadId;
        Thread.Sleep(20); // the read has long finished; the result still waits for the frame
        Assert.False(request.IsDone);
        Assert.Null(request.Result);

        _world.RunFrame(1 / 60.0);
        Assert.True(request.IsDone);
        Assert.Equal(100_000, request.Result!.Size);
        // Decoding belongs to publishing: the decoder runs on the thread that calls RunFrame, so
        // it may block a frame but needs no locking against game code.
        Assert.Equal(mainThread, decodedOn);
        Assert.Equal(mainThread, completedOn);
        Assert.Equal(0, R.PendingCount);

        int late = 0;
        request.Completed += _ => late++; // a handler added after completion runs at once
        Assert.Equal(1, late);
    }

    [Fact]
    public void A_sequence_can_wait_for_a_load()
    {
        _assets.Write("MasterData/IncomeLevel_2.csv", "1,10");
        var waiter = _world.CreateObject("waiter").AddComponent<LoadWaiter>();
        // Run goes as far as its first yield before the frame begins, which is why the wait is
        // counted as 1 and not 0.
        waiter.StartCoroutine(waiter.Run("MasterData/IncomeLevel_2"));
        Assert.Null(waiter.Text);
        _world.RunFrame(1 / 60.0); // published at the frame start, resumed in the same frame
        Assert.Equal("1,10", waiter.Text);
        Assert.Equal(1, waiter.FramesWaited);
    }

    sealed class LoadWaiter : Component
    {
        public string? Text;
        public long FramesWaited;

        public IEnumerator Run(string path)
        {
            long start = Clock.FrameCount;
            var request = World.Resources.LoadTextAsync(path);
            // The condition looks at IsDone and not at Result, because a failed load also
            // completes, with a null result.
            yield return new WaitUntil(() => request.IsDone);
            FramesWaited = Clock.FrameCount - start;
            Text = request.Result;
        }
    }

    /// <summary>
    /// One path is missing, the other leaves the asset folder. Both requests must still complete,
    /// or a sequence waiting on IsDone would never go on.
    /// </summary>
    [Theory]
    [InlineData("Sounds/Missing")]
    [InlineData("../outside")]
    public void A_failed_async_load_completes_with_an_error_instead_of_hanging(string path)
    {
        var request = R.LoadBytesAsync(path, "wav");
        _world.RunFrame(1 / 60.0);
        Assert.True(request.IsDone);
        Assert.Null(request.Result);
        Assert.NotNull(request.Error);
    }

    [Fact]
    public void Async_json_and_bytes_loads_give_the_same_as_synchronous_ones()
    {
        _assets.Write("AdditionalLevelTables/Default.json", "{\"level\":9}");
        var json = R.LoadJsonAsync<Row>("AdditionalLevelTables/Default");
        var bytes = R.LoadBytesAsync("AdditionalLevelTables/Default", ".json");
        _world.RunFrame(1 / 60.0);
        Assert.Equal(9, json.Result!.Level);
        // Byte arrays are compared by content, so the two loads may return separate arrays.
        Assert.Equal(R.LoadBytes("AdditionalLevelTables/Default", "json"), bytes.Result);
    }

    [Fact]
    public void Templates_come_from_the_registry_first_then_from_the_data_file_loaders()
    {
        var coded = new Template("Coded", (w, parent) => w.CreateObject("Coded", parent));
        var fromData = new Template("FromData", (w, parent) => w.CreateObject("FromData", parent));
        var asked = new List<string>();
        R.RegisterTemplateLoader(path => { asked.Add(path); return path.StartsWith("Levels/") ? fromData : null; });
        R.RegisterTemplate("Tesmo/Prefabs/GdprDialog", coded);

        Assert.Same(coded, R.LoadTemplate("Tesmo/Prefabs/GdprDialog"));
        Assert.Same(fromData, R.LoadTemplate("Levels/Level_001"));
        Assert.Null(R.LoadTemplate("GoalPanelSets/GoalPanelSet_Gold"));
        // The GdprDialog path is absent from the list, which proves that the registry answered
        // without asking the loader, even though the loader was registered first.
        Assert.Equal(["Levels/Level_001", "GoalPanelSets/GoalPanelSet_Gold"], asked);

        var root = R.LoadTemplate("Levels/Level_001")!.Instantiate(_world, null);
        Assert.Equal("FromData", root.Name);
    }

    [Fact]
    public void A_template_loader_that_throws_is_logged_and_the_next_one_is_asked()
    {
        var t = new Template("T", (w, p) => w.CreateObject("T", p));
        // Loaders are asked in the order of registration. Were the second asked first, it would
        // answer and no exception would be logged.
        R.RegisterTemplateLoader(_ => throw new InvalidDataException("Levels/Bad.json: field 'roads' is missing"));
        R.RegisterTemplateLoader(path => path == "Levels/Bad" ? t : null);
        Assert.Same(t, R.LoadTemplate("Levels/Bad"));
        Assert.Equal(1, _log.Count(LogType.Exception, "field 'roads'"));
    }

    [Fact]
    public void A_windowed_world_publishes_a_load_at_the_first_frame_start_after_its_read_finished()
    {
        // This world reads the same asset folder as the shared one but has its own log, which is
        // silenced separately.
        using var windowed = new World(new WorldOptions { AssetDirectory = _assets.Path, DataDirectory = _outside.Path, Headless = false });
        windowed.Log.WriteToConsole = false;
        _assets.Write("MasterData/StartNumberLevel_2.csv", "1,1");
        var request = windowed.Resources.LoadTextAsync("MasterData/StartNumberLevel_2");
        int frames = 0;
        // The read may finish during any turn, so frames are run until the request is done. The
        // limit of 600 turns a lost load into a failed assertion and not an endless loop.
        while (!request.IsDone && frames < 600)
        {
            Thread.Sleep(1);
            windowed.RunFrame(1 / 60.0);
            frames++;
        }
        Assert.True(request.IsDone);
        Assert.Equal("1,1", request.Result);
    }
}
