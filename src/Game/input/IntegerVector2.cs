/// <summary>A pair of whole numbers, such as the camera's smallest and largest zoom.</summary>
public readonly record struct IntegerVector2(int x, int y);
