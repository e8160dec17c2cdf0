/*
 * Caches sound clips by name in a dictionary, with a linked list ordering the same clips by latest
 * request; each clip's ListNode ties the two together. Load adds a clip or moves it to the front,
 * and the per-frame ManualUpdate publishes finished loads, then trims from the back. Channels
 * count their use through Refer and Release, and trimming spares clips that are referenced or
 * still loading. After Dispose, Load throws while lookups find nothing.
 */
using Sumway.Engine;
using Sumway.Engine.Audio;

namespace Tesmo;

public sealed partial class SoundManager
{
    /// <summary>
    /// The clip cache: clips by name, most recently requested first. Beyond <c>cacheSize</c> clips, clips nobody
    /// plays are unloaded from the least recently requested end.
    /// </summary>
    public sealed class ClipManager : IDisposable
    {
        Dictionary<string, Clip>? _clips = new(StringComparer.Ordinal);
        LinkedList<Clip>? _rankedClips = new();
        readonly int _cacheSize;
        readonly string _rootPath;
        readonly IClipLoader _loader;
        readonly IAudioBackend _backend;
        readonly Log _log;

        internal ClipManager(string rootPath, int cacheSize, IClipLoader loader, IAudioBackend backend, Log log)
        {
            // Prefixes only the load path: root "se" and name "hit" load "se/hit", while the cache
            // key stays "hit".
            _rootPath = string.IsNullOrEmpty(rootPath) ? "" : rootPath + "/";
            _cacheSize = cacheSize;
            _loader = loader;
            _backend = backend;
            _log = log;
        }

        public int Count => _clips?.Count ?? 0;

        /// <summary>Clips from the most to the least recently requested.</summary>
        public IEnumerable<Clip> Ranked => _rankedClips ?? Enumerable.Empty<Clip>();

        public Clip? Find(string name) => _clips != null && _clips.TryGetValue(name, out var clip) ? clip : null;

        /// <summary>Returns the clip of that name, starting its load when it is new; never waits for the load.</summary>
        public Clip Load(string name, bool useNativeAudio)
        {
            if (_clips == null || _rankedClips == null) throw new ObjectDisposedException(nameof(ClipManager));
            if (_clips.TryGetValue(name, out var known))
            {
                // Relinking the same node keeps ListNode valid. A failed clip is also returned as
                // it is, so its load isn't retried while it stays cached.
                _rankedClips.Remove(known.ListNode!);
                _rankedClips.AddFirst(known.ListNode!);
                return known;
            }
            var clip = new Clip(_loader.LoadAsync(_rootPath + name), useNativeAudio, name);
            _clips.Add(name, clip);
            clip.ListNode = _rankedClips.AddFirst(clip);
            return clip;
        }

        public void Unload(Clip clip)
        {
            if (_clips == null || _rankedClips == null) return;
            // Compares identity, so unloading a stale clip can't evict a newer one cached under
            // the same name.
            if (_clips.TryGetValue(clip.Name, out var cached) && ReferenceEquals(cached, clip)) _clips.Remove(clip.Name);
            if (clip.ListNode?.List == _rankedClips) _rankedClips.Remove(clip.ListNode);
            clip.ListNode = null;
            clip.Dispose();
        }

        /// <summary>Gives up one reference to a known clip and unloads it once nobody holds it.</summary>
        public void TryUnload(string name)
        {
            if (Find(name) is not { } clip) return;
            clip.Release();
            if (!clip.Referenced && !clip.Loading) Unload(clip);
        }

        public void UnloadUnused()
        {
            if (_rankedClips == null) return;
            for (var node = _rankedClips.First; node != null;)
            {
                // Read before Unload, which detaches the node and clears its Next.
                var next = node.Next;
                if (!node.Value.Referenced && !node.Value.Loading) Unload(node.Value);
                node = next;
            }
        }

        public bool IsLoading(string name) => Find(name)?.Loading ?? false;

        public float GetClipLength(string name) => Find(name)?.Length ?? 0f;

        public void ManualUpdate(float deltaTime)
        {
            if (_rankedClips == null) return;
            for (var node = _rankedClips.First; node != null; node = node.Next)
                node.Value.Poll(_backend, _log);

            // The size is a soft limit. With size 2 and A, B, C, D ranked, D playing: D is
            // skipped, C and B go, A and D remain.
            for (var node = _rankedClips.Last; node != null && Count > _cacheSize;)
            {
                var previous = node.Previous;
                if (!node.Value.Referenced && !node.Value.Loading) Unload(node.Value);
                node = previous;
            }
        }

        public void Dispose()
        {
            if (_rankedClips == null) return;
            // Disposes clips even if referenced, so channels must be stopped first, as the sound
            // manager's OnDestroy does.
            foreach (var clip in _rankedClips) clip.Dispose();
            _clips = null;
            _rankedClips = null;
        }
    }
}
