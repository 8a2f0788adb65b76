using Inkstep.Desktop.Render;
using Inkstep.Engine.Mathematics;

namespace Inkstep.Desktop.Tests.Render;

/// The colour sums the renderer works out itself instead of asking the GPU: a see-through backdrop over the
/// clear, and where a texture coordinate lands in a sliced picture.
public class BlendMathTests
{
    [Theory]
    [InlineData("#2A2F4F", 0.62f, "#FFF6E8")] // the dim behind the consent window over cream
    [InlineData("#000000", 0.5f, "#FFFFFF")]
    [InlineData("#FF8800", 0f, "#123456")]    // nothing over the clear leaves the clear
    [InlineData("#FF8800", 1f, "#123456")]    // an opaque one replaces it
    public void A_see_through_colour_over_an_opaque_one_matches_premultiplied_blending(string over, float alpha, string under)
    {
        var source = Rgba.From(Color.FromHex(over), alpha);
        var below = Rgba.From(Color.FromHex(under));
        var result = Rgba.Over(source, below);
        Assert.Equal(255, result.A);
        // What the frame's blending computes (source + destination × (1 − source alpha)), to a rounding step.
        var keep = 1f - source.A / 255f;
        Assert.InRange(result.R, source.R + below.R * keep - 0.51f, source.R + below.R * keep + 0.51f);
        Assert.InRange(result.G, source.G + below.G * keep - 0.51f, source.G + below.G * keep + 0.51f);
        Assert.InRange(result.B, source.B + below.B * keep - 0.51f, source.B + below.B * keep + 0.51f);
    }

    [Theory]
    // Texture coordinates along a grid drawn from 0 to 300 with 40-unit borders from a 100-pixel picture
    // with 20-pixel borders: the borders keep their picture, the middle stretches.
    [InlineData(0f, 0f)]
    [InlineData(0.1f, 20f)]
    [InlineData(0.2f, 40f)]
    [InlineData(0.5f, 150f)]
    [InlineData(0.8f, 260f)]
    [InlineData(0.9f, 280f)]
    [InlineData(1f, 300f)]
    [InlineData(-0.5f, 0f)]  // outside the picture: its end
    [InlineData(1.5f, 300f)]
    public void A_texture_coordinate_lands_where_the_sliced_grid_draws_it(float u, float expected)
    {
        float[] us = [0f, 0.2f, 0.8f, 1f], xs = [0f, 40f, 260f, 300f];
        Assert.Equal(expected, NineSlice.Place(u, us, xs), 3);
        // Rows run the other way (texture v from the top, places from the bottom): the same rule.
        float[] vs = [1f, 0.8f, 0.2f, 0f], ys = [0f, 40f, 260f, 300f];
        Assert.Equal(300f - expected, NineSlice.Place(u, vs, ys), 3);
    }
}
