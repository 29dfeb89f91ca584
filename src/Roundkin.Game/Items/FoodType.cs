/*
 * Separates two kinds of food by fixed, explicitly numbered values.
 */
namespace Roundkin.Game.Items;

public enum FoodType
{
    Normal = 0,
    Special = 1,
}
