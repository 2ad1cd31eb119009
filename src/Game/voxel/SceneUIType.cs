/// <summary>
/// The game UI mode a world asks for: the weapon palette or the painting tools. The game UI's own mode
/// enum carries the same numbers, so a subscriber converts by value.
/// </summary>
public enum SceneUIType
{
    Destruction = 0,
    Creation = 1,
}
