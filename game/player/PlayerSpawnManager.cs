using Vorn.Engine;

namespace Vorn.Game.Player;

/// <summary>
/// A simple placement of the player's form by level number (index = the level number itself).
/// A level without a placement keeps the form where it is (logged).
/// </summary>
public sealed class PlayerSpawnManager : Component
{
    public Transform?[] playerPositions = [];
    public SceneObject? activePlayer;

    public void SetPlayerInitailPosition(SceneObject Player, int currentLevel)
    {
        activePlayer = Player;
        if (Player == null)
        {
            return;
        }

        if (playerPositions == null || currentLevel < 0 || currentLevel >= playerPositions.Length || playerPositions[currentLevel] == null)
        {
            Log.Warning("PlayerSpawnManager has no player position for level " + currentLevel + " in the inspector ! The player keeps its place.");
        }
        else
        {
            var p = playerPositions[currentLevel]!;
            Player.Transform.Position = p.Position;
            Player.Transform.Rotation = p.Rotation;
        }

        if (currentLevel == 1)
        {
            Player.SetActive(false);
        }
    }

    public void ActiveCurrentPlayer() => activePlayer?.SetActive(true);
}
