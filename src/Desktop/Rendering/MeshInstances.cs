using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Korvessa.Desktop;

/// <summary>
/// One instance as the lit shader reads it. <see cref="Model"/> is in System.Numerics' row-vector form,
/// whose memory is the column-major matrix GL expects. <see cref="Options"/>: x the front line's world z,
/// y 1 for unlit, z 1 when there is a front line.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public struct MeshInstance
{
    public Matrix4x4 Model;
    public Vector4 Colour;
    public Vector4 Emission;
    public Vector4 Options;
}

/// <summary>
/// The instances of one camera's draws in one GPU buffer, uploaded once per camera; each draw points the
/// mesh's vertex array at its run of instances and draws them in one call.
/// </summary>
public sealed unsafe class MeshInstances : IDisposable
{
    private static readonly int _stride = sizeof(MeshInstance);

    private MeshInstance[] _data = new MeshInstance[256];
    private uint _buffer;
    private int _bufferCapacity;

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    public ref readonly MeshInstance At(int index) => ref _data[index];

    /// <summary>A slot for the next instance.</summary>
    public ref MeshInstance Add()
    {
        if (Count == _data.Length) Array.Resize(ref _data, _data.Length * 2);
        return ref _data[Count++];
    }

    public void Upload()
    {
        if (Count == 0) return;
        if (_bufferCapacity < Count)
        {
            if (_buffer != 0) Rlgl.UnloadVertexBuffer(_buffer);
            _bufferCapacity = _data.Length;
            _buffer = Rlgl.LoadVertexBuffer(null, _bufferCapacity * _stride, true);
        }

        fixed (MeshInstance* data = _data) Rlgl.UpdateVertexBuffer(_buffer, data, Count * _stride, 0);
    }

    /// <summary>Draws instances <paramref name="first"/> .. first + count - 1 of <paramref name="mesh"/> with the current shader.</summary>
    public void Draw(in GpuMesh mesh, int first, int count, LitShader shader)
    {
        if (count <= 0 || !Rlgl.EnableVertexArray(mesh.VertexArray)) return;
        Rlgl.EnableVertexBuffer(_buffer);
        var offset = first * _stride;
        for (var column = 0; column < 4; column++) Point((uint)(shader.TransformAttribute + column), offset + column * 16);
        Point((uint)shader.ColorAttribute, offset + 64);
        Point((uint)shader.EmissionAttribute, offset + 80);
        Point((uint)shader.OptionsAttribute, offset + 96);
        Rlgl.DrawVertexArrayElementsInstanced(0, mesh.IndexCount, null, count);
        FrameStats.CountDrawCall();
        // The vertex array is shared by the passes, whose programs may place the instance inputs elsewhere.
        for (var column = 0; column < 4; column++) Rlgl.DisableVertexAttribute((uint)(shader.TransformAttribute + column));
        Rlgl.DisableVertexAttribute((uint)shader.ColorAttribute);
        Rlgl.DisableVertexAttribute((uint)shader.EmissionAttribute);
        Rlgl.DisableVertexAttribute((uint)shader.OptionsAttribute);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
    }

    private static void Point(uint attribute, int offset)
    {
        Rlgl.EnableVertexAttribute(attribute);
        Rlgl.SetVertexAttribute(attribute, 4, Rlgl.FLOAT, false, _stride, offset);
        Rlgl.SetVertexAttributeDivisor(attribute, 1);
    }

    public void Dispose()
    {
        if (_buffer != 0) Rlgl.UnloadVertexBuffer(_buffer);
        _buffer = 0;
        _bufferCapacity = 0;
    }
}
