using System.Numerics;

namespace Sumway.Engine.Tweening;

/// <summary>The local value of a transform that a punch or shake moves; rotations are offset in Euler degrees.</summary>
internal enum TransformChannel { Position, Rotation, Scale }

internal static class TransformOffsets
{
    /// <summary>Writes start + offset to the channel; <paramref name="atRest"/> writes the start itself, bit for bit.</summary>
    public static void Apply(Transform t, TransformChannel channel, Vector3 start, Quaternion startRotation, Vector3 offset, bool atRest)
    {
        switch (channel)
        {
            case TransformChannel.Position:
                t.LocalPosition = atRest ? start : start + offset;
                break;
            case TransformChannel.Scale:
                t.LocalScale = atRest ? start : start + offset;
                break;
            default:
                t.LocalRotation = atRest ? startRotation : startRotation * Rotation.Euler(offset);
                break;
        }
    }
}
