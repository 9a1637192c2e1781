using System.Numerics;
using DispatchDesk.Platform.Core;

namespace DispatchDesk.Desktop.Rendering;

/// <summary>A running 64-bit FNV-1a hash of the values that decide a picture. Every value is mixed in with its full
/// bits, so a change to any of them changes the hash (barring a 1-in-2⁶⁴ collision). Pure, made per walk.</summary>
internal struct Signature
{
    private const ulong Prime = 1099511628211UL;

    public Signature() => Value = 14695981039346656037UL;

    public ulong Value { get; private set; }

    public void Add(int value) => Mix((uint)value);

    public void Add(bool value) => Mix(value ? 1u : 0u);

    public void Add(ulong value)
    {
        Mix((uint)value);
        Mix((uint)(value >> 32));
    }

    public void Add(float value) => Mix((uint)BitConverter.SingleToInt32Bits(value));

    public void Add(Vector2 value)
    {
        Add(value.X);
        Add(value.Y);
    }

    public void Add(Vector3 value)
    {
        Add(value.X);
        Add(value.Y);
        Add(value.Z);
    }

    public void Add(Quaternion value)
    {
        Add(value.X);
        Add(value.Y);
        Add(value.Z);
        Add(value.W);
    }

    public void Add(Matrix4x4 value)
    {
        Add(new Vector4(value.M11, value.M12, value.M13, value.M14));
        Add(new Vector4(value.M21, value.M22, value.M23, value.M24));
        Add(new Vector4(value.M31, value.M32, value.M33, value.M34));
        Add(new Vector4(value.M41, value.M42, value.M43, value.M44));
    }

    private void Add(Vector4 value)
    {
        Add(value.X);
        Add(value.Y);
        Add(value.Z);
        Add(value.W);
    }

    public void Add(Color value)
    {
        Add(value.R);
        Add(value.G);
        Add(value.B);
        Add(value.A);
    }

    public void Add(string value)
    {
        Add(value.Length);
        foreach (char c in value) Mix(c);
    }

    private void Mix(uint value)
    {
        ulong hash = Value;
        for (int i = 0; i < 4; i++)
        {
            hash = (hash ^ (value & 0xff)) * Prime;
            value >>= 8;
        }
        Value = hash;
    }
}
