using System.Numerics;
using Loam.Injection;

namespace Bramble;

/// <summary>Lays the splashes of <see cref="KljksaFactory"/>; it keeps none, since each removes itself.</summary>
public class KljksaManager : AbstractService<IKljksaManager>, IKljksaManager
{
    /// <summary>The source of splashes.</summary>
    [Inject] public AbstractKljksa.Factory kljksaFactory = null!;

    /// <inheritdoc/>
    public void Creat(Vector3 pos, Vector3 scale, Vector3 color) => kljksaFactory.Create().Show(pos, scale, color);

    /// <inheritdoc/>
    public void Del(AbstractKljksa kljksa) { }
}
