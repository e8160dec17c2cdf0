/*
 * LoadAsync queues Load on the thread pool and hands back a Request that the caller polls. Load
 * returns either decoded data or an error text, and the request reads that pair once the task has
 * ended.
 */
using Sumway.Engine.Audio;

namespace Tesmo;

/// <summary>Reads and decodes "path.wav" below an asset folder on a worker thread.</summary>
public sealed class FileClipLoader(string assetDirectory) : IClipLoader
{
    readonly string _root = Path.GetFullPath(assetDirectory);

    public IClipLoadRequest LoadAsync(string path) => new Request(Task.Run(() => Load(path)));

    (WavData? Data, string? Error) Load(string path)
    {
        // GetFullPath resolves ".." before the prefix test below: with the root /a, "../b" becomes
        // /b.wav and is refused. The separator added there keeps /ab/c.wav from matching /a.
        string file = Path.GetFullPath(Path.Combine(_root, path + ".wav"));
        // Names come from code, but a stray "../" or rooted path must not read outside the assets.
        if (!file.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            return (null, $"'{path}' is outside the asset folder");
        try
        {
            if (!File.Exists(file)) return (null, $"no file {file}");
            return Wav.TryRead(File.ReadAllBytes(file), out var data, out string error)
                ? (data, null)
                : (null, $"{file}: {error}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, $"{file}: {e.Message}");
        }
    }

    sealed class Request(Task<(WavData? Data, string? Error)> task) : IClipLoadRequest
    {
        public bool IsDone => task.IsCompleted;
        /// <summary>
        /// Result is read only after success, so polling neither blocks nor throws.
        /// </summary>
        public object? Asset => task.IsCompletedSuccessfully ? task.Result.Data : null;
        /// <summary>
        /// An exception that Load doesn't catch faults the task; GetBaseException unwraps it from
        /// the AggregateException. While the task runs, Exception is null and so is Error.
        /// </summary>
        public string? Error => task.IsCompletedSuccessfully ? task.Result.Error : task.Exception?.GetBaseException().Message;
    }
}
