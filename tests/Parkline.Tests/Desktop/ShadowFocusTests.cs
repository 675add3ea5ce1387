using System.Numerics;
using Parkline.Desktop;

namespace Parkline.Tests.Desktop;

/// <summary>Where the renderer stands the shadow map: that decides when the fixed casters' shadows are drawn again.</summary>
public class ShadowFocusTests
{
    [Fact]
    public void The_shadow_map_stays_put_while_the_eye_moves_a_little_and_follows_it_further()
    {
        var eye = new Vector3(3.2f, 2f, -7.9f);
        var forward = Vector3.Normalize(new Vector3(0.3f, -0.2f, 1f));
        var at = SceneRenderer.ShadowFocus(eye, forward);
        // Ahead of the eye on the ground, within half a step of where the eye looks.
        Assert.Equal(0f, at.Y);
        var ahead = eye + new Vector3(forward.X, 0f, forward.Z) * 36f;
        Assert.InRange(MathF.Abs(at.X - ahead.X), 0f, 1.9f);
        Assert.InRange(MathF.Abs(at.Z - ahead.Z), 0f, 1.9f);

        // Small moves (a few centimetres a frame) leave it where it was, so the fixed casters' map is kept...
        int moves = 0;
        for (int i = 1; i <= 200; i++)
        {
            var next = SceneRenderer.ShadowFocus(eye + new Vector3(0f, 0f, 0.05f * i), forward);
            if (next != at) moves++;
            at = next;
        }
        // ...and 10 m along z takes it over the grid line two or three times, never back and forth.
        Assert.InRange(moves, 2, 3);
    }
}
