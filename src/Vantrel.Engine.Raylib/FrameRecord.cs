using System.Runtime.InteropServices;

namespace Vantrel.Engine.Raylib;

/// <summary>Everything that goes into one frame's picture, written down byte for byte, beside the same record of
/// the frame before: when the two are equal the picture would come out the same, and the one drawn last can be
/// shown again. A record that holds something drawn differently every frame (a particle, a trail) never equals
/// another. Bytes are compared, never hashes, so a changed frame is never taken for the last one.</summary>
internal sealed class FrameRecord
{
    private byte[] _now = new byte[4096], _last = new byte[4096];
    private int _length, _lastLength = -1;
    private bool _moving, _lastMoving = true;

    /// <summary>Starts this frame's record; the one written since the last call becomes the frame before.</summary>
    public void Begin()
    {
        (_now, _last) = (_last, _now);
        _lastLength = _length;
        _lastMoving = _moving;
        _length = 0;
        _moving = false;
    }

    /// <summary>Forgets the frame before and this one (a frame drawn without a record): neither equals the next.</summary>
    public void Forget()
    {
        _lastLength = -1;
        _moving = true;
    }

    /// <summary>Marks this frame as one that never repeats.</summary>
    public void Moving() => _moving = true;

    /// <summary>Adds a value (its bytes) to the record.</summary>
    public void Put<T>(in T value) where T : unmanaged => Put(MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in value)));

    /// <summary>Adds a run of values (their bytes, after their count) to the record.</summary>
    public void PutAll<T>(ReadOnlySpan<T> values) where T : unmanaged
    {
        Put(values.Length);
        Put(MemoryMarshal.AsBytes(values));
    }

    private void Put(ReadOnlySpan<byte> bytes)
    {
        if (_length + bytes.Length > _now.Length) Array.Resize(ref _now, Math.Max(_length + bytes.Length, _now.Length * 2));
        bytes.CopyTo(_now.AsSpan(_length));
        _length += bytes.Length;
    }

    /// <summary>Bytes written to this frame's record so far.</summary>
    public int Length => _length;

    /// <summary>A part of this frame's record.</summary>
    public ReadOnlySpan<byte> Written(int start, int length) => _now.AsSpan(start, length);

    /// <summary>This frame's record so far equals the whole record of the frame before, and neither moves.</summary>
    public bool SameAsLast => !_moving && !_lastMoving && _lastLength == _length
                              && _now.AsSpan(0, _length).SequenceEqual(_last.AsSpan(0, _length));
}
