/*
 * Checks that a 2 x 2 texture, needing 16 RGBA bytes, refuses 15.
 */
using Engine.Rendering;

namespace Engine.Tests;

public class DrawListTests
{
    [Fact]
    public void Texture_rejects_pixel_buffer_of_wrong_size()
    {
        Assert.Throws<ArgumentException>(() => new Texture("x", 2, 2, new byte[15]));
    }
}
