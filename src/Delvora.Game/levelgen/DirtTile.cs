namespace Delvora.Game.LevelGen;

/// <summary>
/// The sixteen dirt tiles: which faces of a solid cell are exposed. "Top" variants have open space
/// above; the base name says which of the bottom, left and right sides are open.
/// </summary>
public enum DirtTile
{
    dirtMid, dirtBottom, dirtBottomLeft, dirtBottomRight, dirtLeft, dirtRight, dirtLeftRight, dirtIsoBottom,
    dirtMidTop, dirtBottomTop, dirtBottomLeftTop, dirtBottomRightTop, dirtLeftTop, dirtRightTop, dirtLeftRightTop, dirtIsoBottomTop,
}

public static class DirtTiles
{
    /// <summary>The tile for a solid cell from its four open sides (the face table of the layout generator).</summary>
    public static DirtTile For(bool belowOpen, bool leftOpen, bool rightOpen, bool aboveOpen)
    {
        DirtTile closedTop = (belowOpen, leftOpen, rightOpen) switch
        {
            (true, true, true) => DirtTile.dirtIsoBottom,
            (true, true, false) => DirtTile.dirtBottomLeft,
            (true, false, true) => DirtTile.dirtBottomRight,
            (true, false, false) => DirtTile.dirtBottom,
            (false, true, true) => DirtTile.dirtLeftRight,
            (false, true, false) => DirtTile.dirtLeft,
            (false, false, true) => DirtTile.dirtRight,
            _ => DirtTile.dirtMid,
        };
        return aboveOpen ? closedTop + 8 : closedTop;
    }

    /// <summary>The tile asset path of each dirt tile.</summary>
    public static string AssetPath(DirtTile tile) => Sheet + ":" + tile;

    /// <summary>The sprite sheet holding the sixteen dirt tiles, one frame each, named after the tile.</summary>
    public const string Sheet = "Sprites/Terrain/dirt";
}
