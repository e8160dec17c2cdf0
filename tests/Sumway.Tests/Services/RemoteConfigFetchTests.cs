/*
 * Fetches remote configuration from a small HTTP server on the loopback address and checks the
 * cache file, the values in use and the log messages. Start() points a service fixture at the
 * server, and FramesUntil() runs frames on the test's thread while the server answers from threads
 * of its own. A fetch changes only the cache file, so tests that want the fetched values open a
 * second fixture on the same folder. The server's request counter is the one piece of state its
 * threads share with the tests.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Sumway.Engine;
using Tesmo;

/// <summary>Remote configuration fetched from a real local HTTP server: it fills the cache for the next start, and a bad server changes nothing.</summary>
public class RemoteConfigFetchTests
{
    /// <summary>
    /// How long a test waits, by the wall clock, for a request to go round: generous, because a machine busy with
    /// other tests can hold a loopback request for seconds. The waits end as soon as their condition holds.
    /// </summary>
    const double WallLimit = 60;

    /// <summary>
    /// Hands each request to the given callback, which must fill and close the response itself. A
    /// callback that never returns leaves the client waiting, which is how the tests make a server
    /// that hangs.
    /// </summary>
    sealed class LocalServer : IDisposable
    {
        /// <summary>
        /// Not readonly, because the constructor replaces it after a failed start.
        /// </summary>
        HttpListener _listener = new();
        readonly Action<HttpListenerContext> _answer;

        public LocalServer(Action<HttpListenerContext> answer)
        {
            // Must be set before the serving thread starts, since that thread's requests use it.
            _answer = answer;
            // A free port, found by asking the system for one; another process may take it first, so try a few.
            for (int attempt = 0; ; attempt++)
            {
                var probe = new TcpListener(IPAddress.Loopback, 0);
                probe.Start();
                int port = ((IPEndPoint)probe.LocalEndpoint).Port;
                // The probe has to release the port before the listener can take it.
                probe.Stop();
                Url = $"http://127.0.0.1:{port}/config.json";
                _listener.Prefixes.Add($"http://127.0.0.1:{port}/");
                try
                {
                    _listener.Start();
                    break;
                }
                catch (HttpListenerException) when (attempt < 10)
                {
                    // The new listener starts without the prefix of the port that failed. Attempts
                    // 0 to 9 come through here; an eleventh failure doesn't match the filter and
                    // leaves the constructor as an exception.
                    _listener.Close();
                    _listener = new HttpListener();
                }
            }
            // Threads of its own: a busy thread pool (tests run side by side) must not keep the server from answering.
            new Thread(Serve) { IsBackground = true }.Start();
        }

        public string Url { get; private set; } = "";
        /// <summary>
        /// A field rather than a property, because Interlocked and Volatile need a reference to it.
        /// </summary>
        public int Requests;

        void Serve()
        {
            while (true)
            {
                HttpListenerContext context;
                // Blocks until a request comes. Stopping the listener makes it throw, and that is
                // how this thread ends.
                try { context = _listener.GetContext(); }
                catch (Exception) { return; }
                // Counted before the answer begins, so a request that is never answered counts as
                // well.
                Interlocked.Increment(ref Requests);
                // With a thread for each request, one that hangs does not keep the loop from
                // accepting the next.
                new Thread(() =>
                {
                    // Writing fails when the client has given up or the listener is closed; an
                    // exception that left this thread would bring down the whole test process.
                    try { _answer(context); }
                    catch (Exception) { }
                }) { IsBackground = true }.Start();
            }
        }

        public void Dispose()
        {
            try { _listener.Stop(); _listener.Close(); } catch (ObjectDisposedException) { }
        }
    }

    /// <summary>
    /// Makes a callback that sends the whole body at once. The length is counted in UTF-8 bytes,
    /// not characters, and must be set before the body is written.
    /// </summary>
    static Action<HttpListenerContext> Answer(string body, int status = 200) => c =>
    {
        c.Response.StatusCode = status;
        var bytes = Encoding.UTF8.GetBytes(body);
        c.Response.ContentLength64 = bytes.Length;
        c.Response.OutputStream.Write(bytes);
        c.Response.Close();
    };

    /// <summary>
    /// The fixture is created without starting, so that the network state can be set before
    /// ManualStart. The timeout is written with the invariant culture because a decimal comma would
    /// break the JSON.
    /// </summary>
    static ServiceFixture Start(string dir, string url, double timeout = 30, IServiceNetwork? network = null)
    {
        var f = new ServiceFixture(dataDir: dir, start: false, network: network,
            settingsJson: $"{{\"remoteConfigUrl\":\"{url}\",\"remoteConfigTimeoutSeconds\":{timeout.ToString(System.Globalization.CultureInfo.InvariantCulture)}}}");
        f.World.App.OverrideReachability(NetworkReachability.ReachableViaLocalArea);
        f.System.ManualStart([], null);
        return f;
    }

    /// <summary>
    /// Made by the test rather than the fixture, because two fixtures in a row may use it; the test
    /// removes it at the end.
    /// </summary>
    static string NewDir()
    {
        string dir = Path.Combine(Path.GetTempPath(), "sumway-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>Runs frames until the condition holds or the wall-clock limit passes; the longest frame it saw.</summary>
    static TimeSpan FramesUntil(ServiceFixture f, Func<bool> condition, double seconds)
    {
        // The caller isn't told whether the condition held or time ran out, so it must assert the
        // condition afterwards.
        var watch = Stopwatch.StartNew();
        var longest = TimeSpan.Zero;
        while (!condition() && watch.Elapsed.TotalSeconds < seconds)
        {
            var frame = Stopwatch.StartNew();
            f.Frames(1);
            if (frame.Elapsed > longest) longest = frame.Elapsed;
            // Gives the fetch and the server threads time to run; it lies outside the measured
            // frame.
            Thread.Sleep(2);
        }
        return longest;
    }

    [Fact]
    public void A_fetch_fills_the_cache_and_the_next_start_reads_it()
    {
        string dir = NewDir();
        using var server = new LocalServer(Answer("{\"overrideEnabled\":true,\"items\":[{\"key\":\"limit\",\"stringValue\":\"12\"}]}"));
        using (var f = Start(dir, server.Url))
        {
            // Nothing is cached yet, so the lookup falls back to the default 5.
            Assert.Equal(5, f.Firebase.GetConfigInt("limit", 5));
            bool fetched = false;
            f.Firebase.OnRemoteConfigFetched = () => fetched = true;
            FramesUntil(f, () => fetched, WallLimit);
            Assert.True(fetched);
            // This run keeps the values it started with.
            Assert.Equal(5, f.Firebase.GetConfigInt("limit", 5));
            f.Stop();
        }
        // Same folder but no address, so the 12 can only come from the cache file.
        using (var next = new ServiceFixture(dataDir: dir))
        {
            Assert.Equal(12, next.Firebase.GetConfigInt("limit", 5));
            Assert.True(next.Firebase.RemoteConfigReady);
        }
        TestFolders.Remove(dir);
    }

    [Theory]
    [InlineData("hang")]
    [InlineData("stall")]
    [InlineData("garbage")]
    [InlineData("error")]
    [InlineData("other json")]
    public void A_server_that_hangs_or_answers_nonsense_changes_nothing_and_blocks_no_frame(string kind)
    {
        string dir = NewDir();
        string cache = Path.Combine(dir, FirebaseWrapper.DefaultCacheFileName);
        // The kept value 3 differs from the default 5 used below, so reading 3 proves that the
        // cache was read and not lost.
        const string kept = "{\"overrideEnabled\":false,\"items\":[{\"key\":\"limit\",\"stringValue\":\"3\"}]}";
        File.WriteAllText(cache, kept);
        // The last arm sends a well-formed configuration with status 500, so only the status can
        // be the reason to refuse it. "other json" is the opposite: a good status and valid JSON,
        // but no items.
        Action<HttpListenerContext> answer = kind switch
        {
            "hang" => _ => Thread.Sleep(Timeout.Infinite),
            "stall" => c =>
            {
                // The headers and the start of the body, then nothing more.
                c.Response.ContentLength64 = 1000;
                // Ten bytes of the promised 1000. The client has its headers and waits for the
                // rest, so the time limit must cover reading the body too.
                c.Response.OutputStream.Write(Encoding.UTF8.GetBytes("{\"items\":["));
                // Pushes the ten bytes out now; otherwise the case could turn into a plain hang.
                c.Response.OutputStream.Flush();
                Thread.Sleep(Timeout.Infinite);
            },
            "garbage" => Answer("<html>not a configuration</html>"),
            "other json" => Answer("{\"error\":\"no such app\"}"),
            _ => Answer("{\"items\":[]}", 500),
        };
        using var server = new LocalServer(answer);
        bool stalls = kind is "hang" or "stall";
        // Two seconds keep the stalling cases short. The others get 30, so that a slow machine
        // does not report a timeout in place of the real reason.
        using (var f = Start(dir, server.Url, timeout: stalls ? 2 : 30))
        {
            // A simulated run waits for the analytics check on its first frame; the fetch is what must never be waited for.
            FramesUntil(f, () => f.Firebase.AnalyticsReady, WallLimit);
            // Frames go on while the server holds the request: the fetch runs beside them, never in them.
            int framesWhileAsked = 0;
            var watch = Stopwatch.StartNew();
            while (!f.Messages.Any(m => m.Contains("the cache is kept")) && watch.Elapsed.TotalSeconds < WallLimit)
            {
                f.Frames(1);
                // Only frames after the request has arrived count, since earlier ones would prove
                // nothing about waiting.
                if (Volatile.Read(ref server.Requests) > 0) framesWhileAsked++;
                Thread.Sleep(2);
            }
            Assert.Contains(f.Messages, m => m.Contains("the cache is kept"));
            // With about 2 ms of sleep a frame, a two-second hold leaves room for far more than
            // ten; a frame that waited for the fetch would leave almost none.
            if (stalls) Assert.True(framesWhileAsked >= 10, $"only {framesWhileAsked} frames ran while the request hung");
            // Every failure says why: a timeout as one, the others with their own reason.
            var failure = Assert.Single(f.Messages, m => m.Contains("the cache is kept"));
            // The pattern matches a message whose reason is empty, such as "failed: ; the cache is
            // kept".
            if (stalls) Assert.Contains("failed: timed out after 2 s; the cache is kept", failure);
            else Assert.DoesNotMatch(@"(failed|configuration) ?: ?[;(]", failure);
            Assert.Equal(3, f.Firebase.GetConfigInt("limit", 5));
            // One request exactly: a failed fetch is not tried again while these frames run.
            Assert.True(server.Requests == 1, $"{server.Requests} requests reached {server.Url}; " + string.Join(" | ", f.Messages.Where(m => m.StartsWith("Remote config:"))));
        }
        Assert.Equal(kept, File.ReadAllText(cache));
        TestFolders.Remove(dir);
    }

    [Fact]
    public void An_answer_with_a_byte_order_mark_and_repeated_keys_is_cached_with_each_key_once_holding_its_last_value()
    {
        // GetBytes writes no byte order mark, so the three bytes of the preamble are put in front
        // by hand.
        string dir = NewDir();
        var body = Encoding.UTF8.Preamble.ToArray().Concat(Encoding.UTF8.GetBytes(
            "{\"overrideEnabled\":false,\"items\":[{\"key\":\"limit\",\"stringValue\":\"12\"},{\"key\":\"speed\",\"stringValue\":\"2\"},"
            + "{\"key\":\"limit\",\"stringValue\":\"40\"}]}")).ToArray();
        using var server = new LocalServer(c =>
        {
            c.Response.ContentLength64 = body.Length;
            c.Response.OutputStream.Write(body);
            c.Response.Close();
        });
        using (var f = Start(dir, server.Url))
        {
            bool fetched = false;
            f.Firebase.OnRemoteConfigFetched = () => fetched = true;
            FramesUntil(f, () => fetched, WallLimit);
            Assert.True(fetched, string.Join(" | ", f.Messages.Where(m => m.StartsWith("Remote config:"))));
            Assert.Contains(f.Messages, m => m.Contains("key 'limit' repeats"));
            f.Stop();
        }
        string cached = File.ReadAllText(Path.Combine(dir, FirebaseWrapper.DefaultCacheFileName));
        // Splitting gives one piece more than there are occurrences, so one is taken off to count
        // them.
        Assert.Equal(1, cached.Split("\"limit\"").Length - 1);
        using (var next = new ServiceFixture(dataDir: dir))
        {
            Assert.Equal(40, next.Firebase.GetConfigInt("limit", 5));
            Assert.Equal(2, next.Firebase.GetConfigInt("speed", 5));
            // The repeat was settled before the cache was written, so the warning belongs to the
            // fetch and does not return at the next start.
            Assert.DoesNotContain(next.Messages, m => m.Contains("repeats"));
        }
        TestFolders.Remove(dir);
    }

    [Fact]
    public void An_offline_start_fetches_nothing()
    {
        string dir = NewDir();
        using var server = new LocalServer(Answer("{\"items\":[{\"key\":\"limit\",\"stringValue\":\"12\"}]}"));
        // Start reports a local network in any case; what makes this run offline is the network
        // passed in here.
        using (var f = Start(dir, server.Url, network: new LocalServiceNetwork(offlineSeconds: 5)))
        {
            f.Frames(60);
            Assert.Contains(f.Messages, m => m.Contains("Remote config: no network; nothing is fetched"));
        }
        // The log message alone would not prove it: the server must have seen no request, and no
        // cache file may exist.
        Assert.Equal(0, Volatile.Read(ref server.Requests));
        Assert.False(File.Exists(Path.Combine(dir, FirebaseWrapper.DefaultCacheFileName)));
        TestFolders.Remove(dir);
    }

    [Fact]
    public void A_fetch_still_running_at_exit_is_logged_as_abandoned()
    {
        string dir = NewDir();
        using var server = new LocalServer(_ => Thread.Sleep(Timeout.Infinite));
        var f = Start(dir, server.Url, timeout: 30);
        // Waits until the request has reached the server, so that the fetch is surely under way
        // when Stop is called. The 30-second timeout keeps it from ending by itself first.
        FramesUntil(f, () => Volatile.Read(ref server.Requests) > 0, WallLimit);
        f.Stop();
        Assert.Contains(f.Messages, m => m.Contains("was still running at exit and is abandoned"));
        f.Dispose();
        TestFolders.Remove(dir);
    }

    /// <summary>
    /// An empty address is a normal setting and logs nothing, while an address with another scheme,
    /// such as file, is logged as an error.
    /// </summary>
    [Fact]
    public void Without_an_address_nothing_is_fetched_and_a_bad_address_is_refused()
    {
        using (var f = new ServiceFixture())
            Assert.DoesNotContain(f.Messages, m => m.StartsWith("Remote config:"));
        using (var f = new ServiceFixture(settingsJson: "{\"remoteConfigUrl\":\"file:///etc/passwd\"}"))
            Assert.Contains(f.Errors, m => m.Contains("is not an http or https address"));
    }
}
