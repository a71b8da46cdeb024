/// <summary>Something a level sets up on its own signal.</summary>
public interface IInittable
{
    void Init();
}
