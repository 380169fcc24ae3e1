using LastShell.Game.items;
using LastShell.Game.online;
using LastShell.Game.ui;

namespace LastShell.Game.match;

/// <summary>The game scene's one table of its main components, wired by the scene.</summary>
public sealed class References : Component
{
    public GameUI GameUI = null!;
    public Tab_Manager Tab_Manager = null!;
    public ItemManager ItemManager = null!;
    public GameManager GameManager = null!;
    public Server Server = null!;
    public Player Player = null!;
    public Gun Gun = null!;
    public Opponent Opponent = null!;
    public Emote Emote = null!;
    public Bot Bot = null!;
}
