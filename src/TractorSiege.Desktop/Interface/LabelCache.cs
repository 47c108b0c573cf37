using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace TractorSiege.Desktop.Interface;

/// <summary>
/// A label's text in native UTF-8 and its measured size at the atlas size, rebuilt only when the
/// label's version changes (drawing from a managed string would marshal it every frame).
/// </summary>
internal sealed unsafe class LabelCache : IDisposable
{
    private nint native;
    private int capacity;

    public int Version = -1;

    /// <summary>Measured size at <see cref="InterfaceFont.AtlasSize"/> with no spacing.</summary>
    public Vector2 MeasuredAtAtlas;

    public bool Empty = true;

    public sbyte* Text => (sbyte*)native;

    public void Rebuild(string value, Font font, int version)
    {
        Version = version;
        var bytes = Encoding.UTF8.GetByteCount(value);
        if (bytes + 1 > capacity)
        {
            if (native != 0) Marshal.FreeHGlobal(native);
            capacity = System.Math.Max(bytes + 1, 32);
            native = Marshal.AllocHGlobal(capacity);
        }
        var span = new Span<byte>((void*)native, capacity);
        var written = Encoding.UTF8.GetBytes(value, span);
        span[written] = 0;
        Empty = written == 0;
        MeasuredAtAtlas = Empty ? Vector2.Zero : Raylib.MeasureTextEx(font, Text, font.BaseSize, 0f);
    }

    public void Dispose()
    {
        if (native != 0) Marshal.FreeHGlobal(native);
        native = 0;
        capacity = 0;
    }
}
