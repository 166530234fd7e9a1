namespace Quillmarch.Game.Screens.RulesHelp;

/// <summary>The categories of the rules help, in the order of its category buttons.</summary>
public enum WikiCategory
{
    LevellingUp = 0,
    AttackOrder = 1,
    AttackTargeting = 2,
    CellEffects = 3,
}
