// The data names of this file are the game's own (constraint, column), lower case on purpose.
#pragma warning disable CS8981
using System.Numerics;
using System.Text.Json.Serialization;

namespace Delvora.Game.LevelGen;

/// <summary>
/// A constraint set (data asset under "Constraints\", identified by its name): placement masks tried in
/// order. Matches of sets of the same name share one spacing list for the whole level.
/// </summary>
public sealed class Constraints
{
    /// <summary>Kept with the set; placement does not read it.</summary>
    public int size { get; set; }

    public constraint[] constraints { get; set; } = [];

    /// <summary>The set's name (its asset name), filled in when it is loaded.</summary>
    [JsonIgnore] public string name { get; set; } = "";
}

/// <summary>One placement mask with the offset, rotation and spacing of what it places.</summary>
public sealed class constraint
{
    /// <summary>Added to the cell's world point (objects) or tile position (tiles).</summary>
    public Vector3 offset { get; set; }

    public Vector3 rotation { get; set; }

    /// <summary>Minimum squared world distance to earlier matches of the same set; 0 = no spacing.</summary>
    public float distApart { get; set; }

    /// <summary>Mask columns (x) and rows (y).</summary>
    public MaskSize size { get; set; }

    /// <summary>One entry per mask column, left to right.</summary>
    public column[] columns { get; set; } = [];

    /// <summary>True when the mask holds exactly size.x columns of size.y rows.</summary>
    [JsonIgnore]
    public bool IsWellFormed
    {
        get
        {
            if (size.x <= 0 || size.y <= 0 || columns.Length != size.x)
                return false;
            foreach (var c in columns)
                if (c.rows.Length != size.y)
                    return false;
            return true;
        }
    }
}

/// <summary>A mask column: the cell code required on each row, top to bottom; −1 accepts anything.</summary>
public sealed class column
{
    public int[] rows { get; set; } = [];
}

/// <summary>An integer 2-vector: mask columns x and rows y.</summary>
public record struct MaskSize(int x, int y);
