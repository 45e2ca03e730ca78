namespace Norvik;

/// <summary>A registered asset as seen by its bundle's reference record.</summary>
public interface ISAsset
{
    void Del();
}
