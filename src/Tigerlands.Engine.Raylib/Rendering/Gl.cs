using System.Runtime.InteropServices;

namespace Tigerlands.Engine.Raylib;

/// <summary>The few GL calls the wrapper does not bind (or binds without the arguments we need).</summary>
static class Gl
{
    public const int DepthBufferBit = 0x100;
    public const int Texture2D = 0x0DE1;

    [DllImport("libGL.so.1", EntryPoint = "glClear")]
    public static extern void Clear(int mask);

    [DllImport("libGL.so.1", EntryPoint = "glClearDepth")]
    public static extern void ClearDepth(double depth);

    [DllImport("libGL.so.1", EntryPoint = "glFlush")]
    public static extern void Flush();

    [DllImport("libGL.so.1", EntryPoint = "glTexParameteri")]
    public static extern void TexParameteri(int target, int pname, int param);
}
