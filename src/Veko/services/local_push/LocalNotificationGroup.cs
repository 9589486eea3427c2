namespace Veko.Service;

/// <summary>The notifications scheduled under one reminder key.</summary>
public struct LocalNotificationGroup
{
    public string key;
    public List<Information> informations;

    public LocalNotificationGroup(string key)
    {
        this.key = key;
        informations = new List<Information>();
    }

    public readonly bool Has(DateTime date) => informations is not null && informations.Any(i => i.Date == date);

    /// <summary>One scheduled notification: its id and fire date (kept as an OLE automation date).</summary>
    public struct Information
    {
        public int id;
        public double oaDate;
        public DateTime? dateCache;

        public Information(int id, DateTime date)
        {
            this.id = id;
            oaDate = date.ToOADate();
            dateCache = date;
        }

        public DateTime Date
        {
            get
            {
                dateCache ??= DateTime.FromOADate(oaDate);
                return dateCache.Value;
            }
        }
    }
}
