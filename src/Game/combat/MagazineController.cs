/// <summary>
/// The run's magazine: the arrow templates the merge grid committed, in order, the rock bow's fixed
/// template and the shot counter that picks the next template in turn.
/// </summary>
public sealed class MagazineController : Singleton<MagazineController>
{
    public List<BulletInMagazine> bullets = new();
    public BulletInMagazine? rock;

    [Fletchline.Engine.NonContent]
    public int shotCount;

    public void CleanMagazine() => bullets.Clear();

    /// <summary>Appends a template unless that very object is already in (equal contents still count as new).</summary>
    public void AddNewBullet(BulletInMagazine bulletInMagazineToAdd)
    {
        if (bulletInMagazineToAdd == null)
        {
            return;
        }

        for (int k = 0; k < bullets.Count; k++)
        {
            if (ReferenceEquals(bullets[k], bulletInMagazineToAdd))
            {
                return;
            }
        }

        bullets.Add(bulletInMagazineToAdd);
        BowSack.MakeCopiesAhead(bulletInMagazineToAdd);
        BowSack.MakeCopiesAhead(rock);
    }

    /// <summary>The template <paramref name="offset"/> places after the shot counter; none while the magazine is empty.</summary>
    public BulletInMagazine? GetBullet(int offset) =>
        bullets.Count == 0 ? null : bullets[Fletchline.Engine.MathEx.PositiveModulo(offset + shotCount, bullets.Count)];

    public BulletInMagazine? GetExactBullet(int index) =>
        bullets.Count == 0 ? null : bullets[Fletchline.Engine.MathEx.PositiveModulo(index, bullets.Count)];

    public void SuccessfulShot() => shotCount++;
}
