using System.Text;

namespace Tesmo;

/// <summary>
/// Writes files of the data folder one after another off the main thread: each file is written whole (atomically)
/// before the next is opened, and its completion is reported on the main thread.
/// </summary>
public sealed class FileWriter(IServiceFiles files, MainThreadQueue mainThread)
{
    public sealed record Item(string path, byte[] bytes, Action<Exception?>? onComplete);

    readonly Queue<Item> _queue = new();

    public int Pending => _queue.Count;

    public void SaveAsync(string path, string text, Action<Exception?>? onComplete) =>
        SaveAsync(path, new UTF8Encoding(false).GetBytes(text), onComplete);

    public void SaveAsync(string path, byte[] bytes, Action<Exception?>? onComplete)
    {
        _queue.Enqueue(new Item(path, bytes, onComplete));
        if (_queue.Count == 1) ProcessNext();
    }

    void ProcessNext()
    {
        var item = _queue.Peek();
        mainThread.Run<bool>(() =>
        {
            files.WriteWhole(item.path, item.bytes);
            return true;
        }, (_, error) =>
        {
            try { item.onComplete?.Invoke(error); }
            finally
            {
                _queue.Dequeue();
                if (_queue.Count > 0) ProcessNext();
            }
        });
    }
}
