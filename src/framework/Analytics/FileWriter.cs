using System.Text;
using Sumway.Engine;

namespace Tesmo;

/// <summary>
/// Writes files of the data folder one after another off the main thread: each file is written whole (atomically)
/// before the next is opened, and its completion is reported on the main thread.
/// </summary>
public sealed class FileWriter(DataStore store, MainThreadQueue mainThread)
{
    public sealed class Item(string path, byte[] bytes, Action<Exception?>? onComplete)
    {
        public readonly string path = path;
        public readonly byte[] bytes = bytes;
        public readonly Action<Exception?>? onComplete = onComplete;
    }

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
            // The store logs why a write failed; the caller hears that it did.
            if (!store.WriteWhole(item.path, item.bytes)) throw new IOException($"{item.path} could not be written");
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
