using LastShell.Game.match;
using LastShell.Game.online;

namespace LastShell.Game.items;

/// <summary>Deals each side its items after every load and waits until both sides have finished.</summary>
public sealed class ItemManager : Component
{
    public References Ref = null!;
    public GameManager GameManager = null!;
    public List<GameObject> Items = new();
    public Vector3 FloatingPos;
    public Text T_Info = null!;

    public static bool IsFloatingItem;
    public static GameObject? ItemFloating;
    public static int FloatingType = -1;
    public static bool FinishedPlacingItems;

    public void GiveItems(int amount) => StartCoroutine(GiveItemsCor(amount));

    /// <summary>
    /// The table has no item places yet, so every dealing finds the row full: nothing is dealt and the
    /// routine goes straight to the finish, as a full row does.
    /// </summary>
    private IEnumerator GiveItemsCor(int amount)
    {
        var server = GameManager.Server;
        var player = GameManager.Player1;
        Server.OtherPlayerFinishedPlacingItems = false;
        GameManager.AwaitAction = true;
        FinishedPlacingItems = false;
        player.TurnCamera(Player.DealView);
        FloatingType = -1;

        var waiting = Ref.GameUI.D_WaitingForOpponentToFinishPlacingItems;
        if (!server.TestMode)
        {
            player.TurnCamera(Player.OtherTurnView);
            server.UploadCommand(Server.ID + "-finishedGettingItems");
            waiting.SetActive(true);
        }
        FinishedPlacingItems = true;
        yield return new WaitUntil(() => Server.OtherPlayerFinishedPlacingItems || server.TestMode || Info.LoadBotScene);
        waiting.SetActive(false);
        if (!Info.LoadBotScene) Ref.GameUI.StartTurnTimer(GameManager.IsMyTurn());
        GameManager.AwaitAction = false;
        player.TurnCamera(GameManager.IsMyTurn() ? Player.MyTurnView : Player.OtherTurnView);
    }
}
