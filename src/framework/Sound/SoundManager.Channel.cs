using Sumway.Engine;
using Sumway.Engine.Audio;

namespace Tesmo;

public sealed partial class SoundManager
{
    /// <summary>
    /// One voice of the manager on its own scene object: requested (waiting for its delay and its clip), then
    /// playing, then stopped (ended, faded out or stopped at once). Volumes in decibels.
    /// </summary>
    public sealed class Channel : IDisposable
    {
        /// <summary>The estimated end of a loop: it never ends on its own.</summary>
        public const double NeverEnds = double.MaxValue;

        readonly AudioSource _source;
        readonly Func<double> _now;
        bool _playRequested;
        bool _actuallyStarted;
        float _delay;
        float _fadeSpeed;
        float _fadedVolume;
        bool _paused;
        // Seconds of updates since the source started: a clip that ends between two updates never shows
        // a moved play position, and must still count as ended.
        float _playedFor;

        internal Channel(AudioSource source, Func<double> now)
        {
            _source = source;
            _now = now;
        }

        public bool Playing { get; private set; }
        public Clip? Clip { get; private set; }
        public Exception? Exception { get; private set; }
        public float BaseVolume { get; private set; }
        public float Volume { get; private set; }
        /// <summary>Seconds of the world's real-time clock at which a one-shot should end; <see cref="NeverEnds"/> for loops.</summary>
        public double EstimatedEndTime { get; private set; } = NeverEnds;

        public bool Busy => _playRequested || Playing;
        public string? ClipName => Clip?.Name;
        public bool Looping => _source.Loop;
        public bool Paused => _paused;
        public float FadedVolume => _fadedVolume;
        public float Pitch => _source.Pitch;

        public void RequestPlay(Clip clip, float baseVolume, float volumeModifier, bool loop, float pitch, float delay,
            float fadeDuration, bool startWithPaused, float silenceDb, bool useNativeAudio)
        {
            if (clip.Exception != null) return;
            StopImmediately();

            BaseVolume = Volume = baseVolume;
            _source.Loop = loop;
            _source.Pitch = pitch;
            Clip = clip;
            clip.Refer();
            _playRequested = true;

            if (fadeDuration > 0f)
            {
                _fadeSpeed = (baseVolume - silenceDb) / fadeDuration;
                _fadedVolume = silenceDb;
            }
            else
            {
                _fadeSpeed = 0f;
                _fadedVolume = baseVolume;
            }
            _source.Volume = FromDecibel(_fadedVolume + volumeModifier);
            _delay = delay;
            _paused = startWithPaused;

            ManualUpdate(0f, volumeModifier, silenceDb);
            if (!Playing) EstimatedEndTime = EstimateEnd(Math.Max(0f, delay));
        }

        public void ManualUpdate(float deltaTime, float volumeModifier, float silenceDb)
        {
            if (_paused || _held) return;
            if (_playRequested) TryPlay(deltaTime);
            if (!Playing) return;
            _playedFor += deltaTime;

            if (_fadeSpeed != 0f)
            {
                // An infinite rate is a zero-length fade: jump to its end instead of multiplying into NaN.
                _fadedVolume = float.IsInfinity(_fadeSpeed)
                    ? (_fadeSpeed < 0f ? silenceDb : BaseVolume)
                    : _fadedVolume + _fadeSpeed * deltaTime;
                _fadedVolume = Math.Clamp(_fadedVolume, silenceDb, 0f);
                if (_fadeSpeed < 0f && _fadedVolume <= silenceDb)
                {
                    StopImmediately();
                    return;
                }
                // A fade-in settles at the requested volume rather than running on to full volume.
                if (_fadeSpeed > 0f && _fadedVolume >= BaseVolume)
                {
                    _fadedVolume = Math.Min(BaseVolume, 0f);
                    _fadeSpeed = 0f;
                }
            }
            UpdateVolume(volumeModifier);
        }

        public void TryPlay(float deltaTime)
        {
            float before = _delay;
            _delay -= deltaTime;
            if (before > 0f || Clip == null || Clip.Loading) return;

            _playRequested = false;
            if (Clip.AudioClip is not { } audio)
            {
                // The load failed: drop the request and the reference so the clip can leave the cache.
                StopImmediately();
                return;
            }
            _source.Clip = audio;
            _source.Play();
            Playing = true;
            _actuallyStarted = false;
            _playedFor = 0f;
            EstimatedEndTime = EstimateEnd(0f);
        }

        public void UpdateVolume(float volumeModifier)
        {
            if (_source.IsPlaying)
            {
                float volume = _fadedVolume + volumeModifier;
                if (volume != Volume)
                {
                    _source.Volume = FromDecibel(volume);
                    Volume = volume;
                }
                if (_source.Time != 0f) _actuallyStarted = true;
            }
            else if (_actuallyStarted || _playedFor > 0f)
            {
                StopImmediately();
            }
        }

        public void StopImmediately()
        {
            _held = false;
            _source.Stop();
            _source.Clip = null;
            Clip?.Release();
            Clip = null;
            _playRequested = false;
            _actuallyStarted = false;
            Playing = false;
            _fadeSpeed = 0f;
        }

        /// <summary>Starts a fade-out; the channel stops when it reaches silence. No duration stops it at the next update.</summary>
        public void Stop(float fadeDuration, float silenceDb)
        {
            float speed = fadeDuration > 0f ? (silenceDb - BaseVolume) / fadeDuration : float.NegativeInfinity;
            // A base volume at or under silence would make the "fade-out" rise; stop it at the next update instead.
            _fadeSpeed = speed < 0f ? speed : float.NegativeInfinity;
        }

        public void SetFadedVolume(float volume)
        {
            _fadedVolume = volume;
            _fadeSpeed = 0f;
        }

        public void SetPitch(float pitch) => _source.Pitch = pitch;

        public void EndPause() => _paused = false;

        bool _held;
        double _heldAt;

        /// <summary>The game paused: a playing sound holds where it is, and its fades and end wait with it.</summary>
        public void Hold()
        {
            if (_held || !Playing) return;
            _held = true;
            _heldAt = _now();
            _source.Pause();
        }

        /// <summary>The game goes on: a held sound plays on from where it was, its end as much later.</summary>
        public void Unhold()
        {
            if (!_held) return;
            _held = false;
            if (EstimatedEndTime != NeverEnds) EstimatedEndTime += _now() - _heldAt;
            _source.Resume();
        }

        public bool Held => _held;

        public void Dispose()
        {
            StopImmediately();
            if (!_source.GameObject.IsDestroyed) _source.World.DestroyImmediate(_source.GameObject);
        }

        double EstimateEnd(float wait)
        {
            if (_source.Loop) return NeverEnds;
            float pitch = _source.Pitch;
            float length = Clip?.Length ?? 0f;
            return _now() + wait + (pitch > 0f ? length / pitch : length);
        }
    }
}
