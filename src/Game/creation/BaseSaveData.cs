/// <summary>Base of every save record; the painted planet's is the only kind so far.</summary>
public abstract class BaseSaveData
{
}
