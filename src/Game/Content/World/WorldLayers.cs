using Platform;

/// <summary>The world's physics layers and which of them touch.</summary>
public static class WorldLayers
{
    public const int GROUND = 8;
    public const int HOLE_OBJECT = 9;
    public const int PIECE = 10;
    public const int PIECE_GROUP = 11;
    public const int HOLE_TRIGGER = 12;

    /// <summary>Names the layers and sets the collision matrix; safe to call again.</summary>
    public static void Define()
    {
        Layers.Define(GROUND, "Ground");
        Layers.Define(HOLE_OBJECT, WorldObject.HOLE_LAYER);
        Layers.Define(PIECE, "Piece");
        Layers.Define(PIECE_GROUP, "PieceGroup");
        Layers.Define(HOLE_TRIGGER, "HoleTrigger");

        // Caught pieces fall through the ground and past everything still riding.
        Physics.IgnoreLayerCollision(HOLE_OBJECT, GROUND);
        Physics.IgnoreLayerCollision(HOLE_OBJECT, PIECE);
        Physics.IgnoreLayerCollision(HOLE_OBJECT, PIECE_GROUP);
        Physics.IgnoreLayerCollision(HOLE_OBJECT, HOLE_TRIGGER);
        SetCaughtPiecesCollide(false);
        // Riding pieces are kinematic and packed tight: contacts between them would only cost time.
        Physics.IgnoreLayerCollision(PIECE, PIECE);
        Physics.IgnoreLayerCollision(PIECE, GROUND);
        Physics.IgnoreLayerCollision(PIECE, PIECE_GROUP);
        // A group's box is there for its bounds and for the finish's trigger, not to block anything.
        Physics.IgnoreLayerCollision(PIECE_GROUP, PIECE_GROUP);
        Physics.IgnoreLayerCollision(PIECE_GROUP, GROUND);
        Physics.IgnoreLayerCollision(PIECE_GROUP, HOLE_TRIGGER);
        Physics.IgnoreLayerCollision(HOLE_TRIGGER, GROUND);
        Physics.IgnoreLayerCollision(HOLE_TRIGGER, HOLE_TRIGGER);
    }

    /// <summary>
    /// Whether caught pieces bump into each other. Off while they sink out of sight into the hole (a stream of
    /// falling cubes in contact is most of a level's physics time); on while the finish throws them into the air,
    /// where bumping is what scatters them.
    /// </summary>
    public static void SetCaughtPiecesCollide(bool collide) =>
        Physics.IgnoreLayerCollision(HOLE_OBJECT, HOLE_OBJECT, !collide);
}
