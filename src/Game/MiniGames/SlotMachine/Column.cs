using System.Collections;
using Engine;
using Engine.UI;
using MiniGames;

namespace SlotMachine;

/// <summary>
/// One reel: a strip of symbols moved along its local y. It shows row r when its local y is
/// -150·r (r = 0 … 6); each step moves it one row down, and from row 6 it jumps back to row 0.
/// </summary>
public sealed class Column : Component
{
    /// <summary>Row pitch of every reel.</summary>
    public static float yValuePerRow = 150f;
    public const int LastRow = 6;

    public Image?[] rowImages = Array.Empty<Image?>();
    public int currentSlot;
    public int minShiftCount;
    /// <summary>Exclusive.</summary>
    public int maxShiftCount;
    public int cellCount;
    public int randomValue;
    public int randomShiftCount;
    public float timeInternal = 0.1f;
    public bool columnStopped = true;
    public MiniGameDice dice = MiniGameDice.Shared;

    public bool ColumnStopped => columnStopped;

    protected override void Start()
    {
        var game = MiniGameController.ins;
        if (game == null) return;
        for (int i = 0; i < game.SlotTypes.Length; i++)
        {
            if (i >= rowImages.Length)
            {
                Log.Warning($"Reel '{Name}' has no image for slot type {i}");
                break;
            }
            if (rowImages[i] != null) rowImages[i]!.Sprite = game.SlotTypes[i].slotIcon;
        }
    }

    public void StartRotating()
    {
        cellCount = 0;
        randomShiftCount = dice.Range(minShiftCount, maxShiftCount);
        StartRoutine(RotateRoutine());
    }

    /// <summary>Steps from row <paramref name="current"/> to <paramref name="target"/> on a reel of <paramref name="slotTypes"/> rows, plus the random steps rounded down to whole turns.</summary>
    public static int GuaranteedSteps(int target, int current, int slotTypes, int randomShift)
    {
        int cells = target - current + slotTypes;
        return cells + (randomShift - randomShift % slotTypes);
    }

    public IEnumerator RotateRoutine()
    {
        columnStopped = false;
        timeInternal = 0.1f;
        var game = MiniGameController.ins;
        int n = game?.SlotTypes.Length ?? 0;
        if (game != null && game.NextSlotSelected && n > 0)
        {
            cellCount = game.NextSlotIndex - currentSlot + n;
            randomValue = GuaranteedSteps(game.NextSlotIndex, currentSlot, n, randomShiftCount);
        }
        else randomValue = dice.Range(minShiftCount, maxShiftCount);

        for (int i = 0; i < randomValue; i++)
        {
            var p = Transform.LocalPosition;
            if (MathF.Abs(p.Y / yValuePerRow) == LastRow) p.Y += yValuePerRow * LastRow;
            else p.Y -= yValuePerRow;
            p.Z = 0;
            Transform.LocalPosition = p;
            yield return new WaitRealSeconds(timeInternal);
        }
        currentSlot = (int)Math.Round(-Transform.LocalPosition.Y / yValuePerRow, MidpointRounding.ToEven);
        columnStopped = true;
    }
}
