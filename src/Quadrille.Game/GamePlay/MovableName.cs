namespace Quadrille.Game.GamePlay;

/// <summary>The shapes the supply deals; the name is the template's resource name and what tables and saves store.</summary>
public enum MovableName
{
    LShapeL = 0,
    LShapeR = 1,
    LShapeTL = 2,
    LShapeTR = 3,
    RectangleH = 4,
    RectangleV = 5,
    UShapeB = 6,
    UShapeL = 7,
    UShapeR = 8,
    UShapeT = 9,
    RectangleH2X1 = 10,
    RectangleV2X1 = 11,
    LShapeL2X1 = 12,
    LShapeR2X1 = 13,
    LShapeTL2X1 = 14,
    LShapeTR2X1 = 15,
    IIShapeH2X1 = 16,
    IIShapeV2X1 = 17,
    UShapeB2X1 = 18,
    UShapeL2X1 = 19,
    UShapeR2X1 = 20,
    UShapeT2X1 = 21,
    QShapeB2X1 = 22,
    QShapeL2X1 = 23,
    QShapeR2x1 = 24,
    QShapeT2X1 = 25,
}
