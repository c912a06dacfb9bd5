namespace Kestrel;

/// <summary>
/// A set of sprites packed into one texture. Like the packed atlases of asset pipelines it hands
/// out copies: every sprite it gives carries its packed name followed by "(Clone)" and shares the
/// atlas's texture.
/// </summary>
public sealed class SpriteAtlas : Asset
{
    public const string CopySuffix = "(Clone)";

    readonly Sprite[] packed;

    /// <summary>An atlas of these sprites (empty entries are left out), in this order.</summary>
    public SpriteAtlas(string name, IEnumerable<Sprite?> sprites)
    {
        this.name = name;
        packed = sprites.Where(s => IsAlive(s)).Select(s => s!).ToArray();
    }

    /// <summary>The number of sprites in the atlas.</summary>
    public int spriteCount => packed.Length;

    /// <summary>
    /// Fills <paramref name="sprites"/> with copies of the atlas's sprites in packing order (as
    /// many as fit) and answers how many it wrote.
    /// </summary>
    public int GetSprites(Sprite?[] sprites)
    {
        if (sprites == null) return 0;
        int n = Math.Min(sprites.Length, packed.Length);
        for (int i = 0; i < n; i++) sprites[i] = Copy(packed[i]);
        return n;
    }

    /// <summary>A copy of the first sprite packed under <paramref name="spriteName"/>; empty when there is none.</summary>
    public Sprite? GetSprite(string? spriteName)
    {
        foreach (var s in packed)
            if (string.Equals(s.name, spriteName, StringComparison.Ordinal)) return Copy(s);
        return null;
    }

    static Sprite Copy(Sprite s) => new(s.texture, s.rect, s.pivot, s.name + CopySuffix) { border = s.border };
}
