/*
 * Names the axis and order in which children are placed.
 */
namespace Engine.Ui.Styles;

public enum FlexDirection
{
    Column,
    ColumnReverse,
    Row,
    RowReverse,
}
