namespace Parkline.Desktop;

/// <summary>What the last drawn frame's 3D passes sent to the graphics driver: draw calls and triangles, shadow pass included.</summary>
public struct RenderStats
{
    public int Draws;
    public long Triangles;

    public void Add(int triangles, int instances = 1)
    {
        Draws++;
        Triangles += (long)triangles * instances;
    }
}
