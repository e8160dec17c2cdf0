using Sumway.Engine.Audio;

namespace Tesmo;

public sealed partial class SoundManager
{
    /// <summary>A cached sound clip: its load, its users and its place in the cache's recency list.</summary>
    public sealed class Clip : IDisposable
    {
        int _referenceCount;
        IClipLoadRequest? _loadRequest;
        readonly bool _useNativeAudio;

        internal Clip(IClipLoadRequest loadRequest, bool useNativeAudio, string name)
        {
            _loadRequest = loadRequest;
            _useNativeAudio = useNativeAudio;
            Name = name;
        }

        public string Name { get; }
        /// <summary>Why the clip could not be loaded; such a clip is never played.</summary>
        public Exception? Exception { get; private set; }
        internal LinkedListNode<Clip>? ListNode { get; set; }
        public IAudioClip? AudioClip { get; private set; }

        public int ReferenceCount => _referenceCount;
        /// <summary>Recorded from the first request; playback does not depend on it.</summary>
        public bool UseNativeAudio => _useNativeAudio;
        public float Length => AudioClip?.Length ?? 0f;
        public bool Loading => AudioClip == null && Exception == null;
        public bool Referenced => _referenceCount > 0;
        internal bool IsDisposed { get; private set; }

        public void Refer() => _referenceCount++;
        public void Release() => _referenceCount--;

        /// <summary>Takes the finished load's result on the main thread, where audio clips may be created.</summary>
        internal void Poll(IAudioBackend backend, Sumway.Engine.Log log)
        {
            if (!Loading || IsDisposed || _loadRequest is not { IsDone: true } request) return;
            switch (request.Asset)
            {
                case null:
                    Fail(new FileNotFoundException("can't load asset name=" + Name), log);
                    break;
                case IAudioClip ready:
                    AudioClip = ready;
                    break;
                case WavData wav:
                    AudioClip = backend.CreateClip(Name, wav);
                    break;
                case var other:
                    Fail(new InvalidCastException("the asset is not AudioClip type=" + other.GetType().Name), log);
                    break;
            }
        }

        void Fail(Exception error, Sumway.Engine.Log log)
        {
            Exception = error;
            log.Exception(error);
        }

        public void Dispose()
        {
            if (IsDisposed) return;
            IsDisposed = true;
            AudioClip?.Dispose();
            AudioClip = null;
            _loadRequest = null;
        }
    }
}
