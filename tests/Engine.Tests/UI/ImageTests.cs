/*
 * Checks the vertices that images build when filled, sliced, tiled or fitted to the sprite's
 * aspect. The tests set properties and read the mesh straight from GetMesh, so they need no Step.
 * Meshes are read as quads of four vertices, ordered top-left, top-right, bottom-right,
 * bottom-left, and the indices in the asserts rest on that order. Filled shapes are mostly
 * compared by covered area and centroid, which do not depend on how the shape is cut into quads;
 * the other modes are compared by single corners.
 */
using System.Numerics;
using Kestrel.UI;

namespace Kestrel.Tests.UI;

public class ImageTests
{
    /// <summary>A filled 100 × 100 image at the canvas centre (local rectangle −50..50).</summary>
    static Image Filled(UiWorld w, Image.FillMethod method, int origin, bool clockwise, float amount)
    {
        var img = UiWorld.Add<Image>(w.Canvas(), "img", Vector2.Zero, new Vector2(100, 100));
        img.type = Image.Type.Filled;
        img.fillMethod = method;
        img.fillOrigin = origin;
        img.fillClockwise = clockwise;
        img.fillAmount = amount;
        return img;
    }

    static List<UIVertex> Vertices(Graphic g)
    {
        var list = new List<UIVertex>();
        g.GetMesh().GetVertices(list);
        return list;
    }

    /// <summary>Covered share of the rectangle and the centroid of the covered area (normalised 0..1).</summary>
    static (float area, Vector2 centroid) Coverage(Graphic g)
    {
        var v = Vertices(g);
        float total = 0;
        var c = Vector2.Zero;
        // Splits each quad into the triangles (0, 1, 2) and (0, 2, 3).
        for (int i = 0; i < v.Count; i += 4)
            for (int t = 1; t < 3; t++)
            {
                var a = Norm(v[i].position); var b = Norm(v[i + t].position); var d = Norm(v[i + t + 1].position);
                // Half the absolute cross product is the triangle's area whatever its winding, and
                // a collapsed triangle adds nothing. Overlapping pieces would count twice and show
                // up as too large a share.
                float area = MathF.Abs((b.X - a.X) * (d.Y - a.Y) - (d.X - a.X) * (b.Y - a.Y)) * 0.5f;
                total += area;
                // Weights each triangle's centre by its area; the division by the total follows at
                // the end.
                c += (a + b + d) / 3f * area;
            }
        // An empty fill has no area to divide by, so its centroid is given as zero.
        return (total, total > 0 ? c / total : Vector2.Zero);
        // Fits only the 100 × 100 image that Filled makes: -50 maps to 0 and 50 to 1.
        static Vector2 Norm(Vector3 p) => new((p.X + 50) / 100, (p.Y + 50) / 100);
    }

    /// <summary>
    /// The rows can be checked by hand. Horizontal from the right at 0.25 covers x 0.75..1, centre
    /// 0.875. Vertical from the top at 0.6 covers y 0.4..1, centre 0.7. Radial 360 at 0.125 turns
    /// 45° from the bottom middle to a corner, a triangle with two legs of 0.5 and so an area of
    /// 0.125.
    /// </summary>
    public static TheoryData<Image.FillMethod, int, bool, float, float, float, float> Fills => new()
    {
        // method, origin, clockwise, amount → covered share, centroid x, centroid y (−1: not checked)
        { Image.FillMethod.Horizontal, (int)Image.OriginHorizontal.Left, true, 0.5f, 0.5f, 0.25f, 0.5f },
        { Image.FillMethod.Horizontal, (int)Image.OriginHorizontal.Right, true, 0.25f, 0.25f, 0.875f, 0.5f },
        { Image.FillMethod.Vertical, (int)Image.OriginVertical.Bottom, true, 0.3f, 0.3f, 0.5f, 0.15f },
        { Image.FillMethod.Vertical, (int)Image.OriginVertical.Top, true, 0.6f, 0.6f, 0.5f, 0.7f },
        // radial 90 from the bottom-left corner: half is the diagonal; a quarter turn's half is tan(22.5°) / 2 of the square
        { Image.FillMethod.Radial90, (int)Image.Origin90.BottomLeft, true, 0.5f, 0.5f, 1 / 3f, 2 / 3f },
        { Image.FillMethod.Radial90, (int)Image.Origin90.BottomLeft, true, 0.25f, 0.2071068f, -1, -1 },
        { Image.FillMethod.Radial90, (int)Image.Origin90.BottomLeft, false, 0.5f, 0.5f, 2 / 3f, 1 / 3f },
        // radial 180 from the bottom edge: sweeps left → up → right when clockwise
        { Image.FillMethod.Radial180, (int)Image.Origin180.Bottom, true, 0.5f, 0.5f, 0.25f, 0.5f },
        { Image.FillMethod.Radial180, (int)Image.Origin180.Bottom, false, 0.5f, 0.5f, 0.75f, 0.5f },
        { Image.FillMethod.Radial180, (int)Image.Origin180.Left, true, 0.5f, 0.5f, 0.5f, 0.75f },
        // radial 360 from the bottom: a quarter is the bottom-left quadrant clockwise, bottom-right counter-clockwise
        { Image.FillMethod.Radial360, (int)Image.Origin360.Bottom, true, 0.25f, 0.25f, 0.25f, 0.25f },
        { Image.FillMethod.Radial360, (int)Image.Origin360.Bottom, false, 0.25f, 0.25f, 0.75f, 0.25f },
        { Image.FillMethod.Radial360, (int)Image.Origin360.Top, true, 0.25f, 0.25f, 0.75f, 0.75f },
        { Image.FillMethod.Radial360, (int)Image.Origin360.Bottom, true, 0.125f, 0.125f, -1, -1 },
        { Image.FillMethod.Radial360, (int)Image.Origin360.Right, true, 0.75f, 0.75f, -1, -1 },
        { Image.FillMethod.Radial360, (int)Image.Origin360.Bottom, true, 1f, 1f, 0.5f, 0.5f },
    };

    /// <summary>
    /// Area and centroid are needed together: a half fill from the left and one from the right have
    /// the same share, and only the centroid tells them apart.
    /// </summary>
    [Theory]
    [MemberData(nameof(Fills))]
    public void FillMethodsCoverTheirShareFromTheirOrigin(Image.FillMethod method, int origin, bool clockwise, float amount, float share, float cx, float cy)
    {
        using var w = new UiWorld();
        var img = Filled(w, method, origin, clockwise, amount);
        var (area, centroid) = Coverage(img);
        Assert.Equal(share, area, 3);
        // The centroid is compared to two decimals, the area to three; a negative expectation
        // skips the check.
        if (cx >= 0) Assert.Equal(cx, centroid.X, 2);
        if (cy >= 0) Assert.Equal(cy, centroid.Y, 2);
    }

    /// <summary>
    /// NaN needs its own row because Math.Clamp would pass it through. The mesh is measured as well
    /// as the property, so both must agree on the kept amount.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void FillAmountIsKeptWithinZeroAndOne(float written, float kept)
    {
        using var w = new UiWorld();
        var img = Filled(w, Image.FillMethod.Radial360, 0, true, written);
        Assert.Equal(kept, img.fillAmount);
        Assert.Equal(kept, Coverage(img).area, 3);
    }

    [Fact]
    public void FilledTextureCoordinatesFollowTheCut()
    {
        using var w = new UiWorld();
        var img = Filled(w, Image.FillMethod.Horizontal, 0, true, 0.5f);
        // The sprite is the right half of a 200-wide texture, u 0.5..1. Filling half of it must
        // stop at u 0.75, with the cut at x = 0 in the middle of the image.
        img.sprite = new Sprite(new Texture2D(200, 100), new Rect(100, 0, 100, 100), new Vector2(0.5f, 0.5f));
        var v = Vertices(img);
        // top-left, top-right, bottom-right, bottom-left: the left half of the sprite's area of the texture
        Assert.Equal(new Vector4(0.5f, 1, 0, 0), v[0].uv0);
        Assert.Equal(new Vector4(0.75f, 0, 0, 0), v[2].uv0);
        Assert.Equal(new Vector3(0, -50, 0), v[2].position);
    }

    [Fact]
    public void SlicedImagesKeepTheirBordersAndShrinkThemToFit()
    {
        using var w = new UiWorld();
        var img = UiWorld.Add<Image>(w.Canvas(), "img", Vector2.Zero, new Vector2(100, 60));
        img.type = Image.Type.Sliced;
        img.sprite = new Sprite(new Texture2D(32, 32), new Rect(0, 0, 32, 32), new Vector2(0.5f, 0.5f)) { border = new Vector4(8, 8, 8, 8) };
        var v = Vertices(img);
        // Three columns by three rows of four vertices each, starting with the bottom-left piece.
        Assert.Equal(9 * 4, v.Count);
        // the bottom-left corner piece is the border's size and samples the sprite's corner
        Assert.Equal(new Vector3(-50, -30 + 8, 0), v[0].position);
        Assert.Equal(new Vector3(-50 + 8, -30, 0), v[2].position);
        // The border is 8 of the texture's 32 pixels, so 0.25 of its width.
        Assert.Equal(new Vector4(0.25f, 0, 0, 0), v[2].uv0);
        img.fillCenter = false;
        // Only the middle piece goes; the eight around it stay.
        Assert.Equal(8 * 4, Vertices(img).Count);
        // a rectangle narrower than both borders squeezes them
        img.rectTransform.sizeDelta = new Vector2(8, 60);
        var squeezed = Vertices(img);
        // Two borders of 8 need 16 units but only 8 are there, so each is halved to 4: the left
        // one runs from -4 to 0.
        Assert.Equal(-4f, squeezed[0].position.X + 0f, 3);
        Assert.Equal(0f, squeezed[2].position.X, 3);
    }

    [Fact]
    public void TiledImagesRepeatTheSpriteAtItsSize()
    {
        using var w = new UiWorld();
        var img = UiWorld.Add<Image>(w.Canvas(), "img", Vector2.Zero, new Vector2(100, 50));
        img.type = Image.Type.Tiled;
        img.sprite = Sprite.Create(new Texture2D(40, 20));
        var v = Vertices(img);
        // 100 / 40 and 50 / 20 are both 2.5, so a cut third tile is needed in each direction.
        Assert.Equal(3 * 3 * 4, v.Count);
        // the last column is a 20-unit part of a tile showing half of the sprite
        var last = v.Skip(2 * 4).Take(4).ToArray();
        // The columns start at -50, -10 and 30, so the third tile has 20 of its 40 units left
        // before the edge at 50, and u ends at 0.5.
        Assert.Equal(30f, last[0].position.X, 3);
        Assert.Equal(50f, last[1].position.X, 3);
        Assert.Equal(0.5f, last[1].uv0.X, 3);
    }

    [Fact]
    public void PreserveAspectFitsTheSpriteInsideTheRectangle()
    {
        using var w = new UiWorld();
        var img = UiWorld.Add<Image>(w.Canvas(), "img", Vector2.Zero, new Vector2(100, 100));
        img.sprite = Sprite.Create(new Texture2D(40, 20));
        img.preserveAspect = true;
        var v = Vertices(img);
        // A 2:1 sprite in a 100 × 100 rectangle keeps the full width and gets a height of 50, so y
        // runs from -25 to 25.
        Assert.Equal(new Vector3(-50, 25, 0), v[0].position);
        Assert.Equal(new Vector3(50, -25, 0), v[2].position);
        img.SetNativeSize();
        Assert.Equal(new Vector2(40, 20), img.rectTransform.sizeDelta);
    }
}
