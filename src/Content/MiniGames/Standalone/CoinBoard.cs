using System.Numerics;
using Engine;
using Engine.UI;

namespace Content.MiniGames.Standalone;

/// <summary>The pegged board of the coin drop, in canvas units: frame, walls, pegs, slot walls and slot triggers.</summary>
internal sealed record CoinBoardParts(Transform CoinContainer, SceneObject?[] DisplayPlaces);

internal static class CoinBoard
{
    public const int SlotCount = 5;
    /// <summary>Peg rows from the top, 70 units apart; the first is 90 below the coin's sweep.</summary>
    public const float FirstRowY = 690f;
    public const float RowSpacing = 70f;
    public const int Rows = 7;
    public const float ColumnSpacing = 90f;
    /// <summary>Pegs stand a few units off the multiples of 10 the coin sweeps on, so it never lands dead centre and balances.</summary>
    public const float PegNudge = 4f;

    public static CoinBoardParts Build(Transform root, Vector2 floorCentre, float halfWidth, float pegRadius, float slotWallHeight)
    {
        var frame = UiBuilder.Panel(root, "Board", Color.FromHex("#0E1C40"));
        frame.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(halfWidth * 2 + 60, 890), floorCentre + new Vector2(0, 405));
        var rim = UiBuilder.Image(frame.Transform, "Board Rim", SpriteFactory.RoundedOutline(UiTheme.CornerRadius, 6), UiTheme.Gold);
        rim.Type = ImageType.Sliced;
        rim.PreserveAspect = false;
        rim.RaycastTarget = false;
        rim.RectTransform.Stretch(6, 6, 6, 6);

        // Everything below is placed from the floor's middle: the coin container's origin.
        var floor = UiBuilder.Rect(root, "Board Floor");
        floor.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, floorCentre);
        var t = floor.Transform;

        Solid(t, "Floor", new Vector2(0, -20), new Vector2(halfWidth * 2 + 40, 40), null);
        Solid(t, "Wall Left", new Vector2(-halfWidth - 20, 420), new Vector2(40, 900), null);
        Solid(t, "Wall Right", new Vector2(halfWidth + 20, 420), new Vector2(40, 900), null);

        var pegColor = Color.FromHex("#B0BEC5");
        for (int row = 0; row < Rows; row++)
        {
            float y = FirstRowY - row * RowSpacing;
            bool even = row % 2 == 0;
            // Even rows hold a peg in the middle; odd rows leave the edges open so a coin never wedges against a wall.
            int half = even ? 3 : 2;
            for (int k = -half; k <= half + (even ? 0 : 1); k++)
            {
                float x = even ? k * ColumnSpacing : (k - 0.5f) * ColumnSpacing;
                Peg(t, new Vector2(x + PegNudge, y), pegRadius, pegColor);
            }
        }

        float slotWidth = halfWidth * 2 / SlotCount;
        var places = new SceneObject?[SlotCount];
        for (int s = 0; s < SlotCount; s++)
        {
            float centre = -halfWidth + slotWidth * (s + 0.5f);
            var trigger = UiBuilder.Image(t, $"Slot {s + 1}", SpriteFactory.RoundedRect(14), s % 2 == 0 ? new Color(0.12f, 0.31f, 0.85f, 0.45f) : new Color(0.08f, 0.16f, 0.35f, 0.6f), new Vector2(slotWidth - 14, 60));
            trigger.Type = ImageType.Sliced;
            trigger.PreserveAspect = false;
            trigger.RaycastTarget = false;
            trigger.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(slotWidth - 14, 60), new Vector2(centre, 32));
            trigger.SceneObject.Tag = $"Slot0{s + 1}";
            trigger.SceneObject.AddComponent<BoxCollider2D>(b => { b.Size = new Vector2(slotWidth - 14, 60); b.IsTrigger = true; });
            var place = UiBuilder.Rect(t, $"Slot Reward Place {s + 1}");
            place.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(centre, 118));
            places[s] = place.SceneObject;
        }
        for (int s = 1; s < SlotCount; s++)
        {
            float x = -halfWidth + slotWidth * s;
            Solid(t, $"Slot Wall {s}", new Vector2(x, slotWallHeight / 2), new Vector2(10, slotWallHeight), pegColor);
            // A round cap: a coin never comes to rest on top of a slot wall.
            Peg(t, new Vector2(x, slotWallHeight), 8f, pegColor);
        }

        var container = UiBuilder.Rect(t, "Coin Container");
        container.Place(new Vector2(0.5f, 0.5f), Vector2.Zero);
        return new CoinBoardParts(container.Transform, places);
    }

    private static void Solid(Transform parent, string name, Vector2 at, Vector2 size, Color? color)
    {
        var rt = UiBuilder.Rect(parent, name);
        rt.Place(new Vector2(0.5f, 0.5f), size, at);
        if (color.HasValue) rt.SceneObject.AddComponent<Image>(i => { i.Color = color.Value; i.RaycastTarget = false; });
        rt.SceneObject.AddComponent<BoxCollider2D>(b => { b.Size = size; b.Friction = 0.3f; });
    }

    private static void Peg(Transform parent, Vector2 at, float radius, Color color)
    {
        var peg = UiBuilder.Image(parent, "Peg", SpriteFactory.Circle(64), color, new Vector2(radius * 2, radius * 2));
        peg.RaycastTarget = false;
        peg.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(radius * 2, radius * 2), at);
        peg.SceneObject.AddComponent<CircleCollider2D>(c => { c.Radius = radius; c.Bounciness = 0.3f; c.Friction = 0.2f; });
    }
}
