using Engine;

namespace FortuneWheel;

/// <summary>
/// The wheel's pin. A piece's marker touching it shows that piece in the header and sets the pin
/// ticking ("isPlay"); the marker leaving it stops the tick. Pieces mark entering contact with a
/// tag of four blanks and leaving contact with "PinPoint".
/// </summary>
public sealed class Stopper : Component
{
    public const string EnterTag = "    ";
    public const string PinPointTag = "PinPoint";
    public const string PlayParameter = "isPlay";

    public Animator? anim;

    protected override void Start() => anim = GetComponent<Animator>();

    protected override void OnTriggerEnter2D(Collider2D other) => PinEnter(other);

    protected override void OnTriggerExit2D(Collider2D other) => PinExit(other);

    internal void PinEnter(Collider2D other)
    {
        if (!other.CompareTag(EnterTag)) return;
        anim?.SetBool(PlayParameter, true);
        var piece = other.Transform.Parent?.SceneObject.GetComponent<PieceObject>();
        var game = MiniGameController.ins;
        if (piece == null || game == null) return;
        if (game.rewardImageHeader != null) game.rewardImageHeader.Sprite = piece.rewardIcon?.Sprite;
        if (game.rewardTextHeader != null) game.rewardTextHeader.Value = piece.rewardAmount?.Value ?? "";
    }

    internal void PinExit(Collider2D other)
    {
        if (other.CompareTag(PinPointTag)) anim?.SetBool(PlayParameter, false);
    }
}
